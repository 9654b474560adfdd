using System.Runtime;
using Squadfire.Engine;

namespace Squadfire;

/// <summary>
/// Start-up code compiled ahead on other cores (the runtime's multi-core JIT). A run records which methods it
/// compiles from its start until the first scene after the consent screen has drawn a frame, in
/// <see cref="FileName"/> in the data folder; the next start reads that record and compiles those methods on worker
/// threads while the main thread opens the window and builds the scene. Without it the menu's main thread spent about
/// half a second compiling. The runtime trusts the record: a damaged one can stop the process, so each record is sealed
/// with a checksum of its bytes and of this build's assemblies, and one whose seal does not match is deleted unread.
/// </summary>
internal sealed class StartupJit
{
    /// <summary>The runtime's record of the last start-up, in the data folder.</summary>
    public const string FileName = "startup.jitprofile";

    /// <summary>Beside the record: the checksum that says it is whole and was made by this build.</summary>
    public const string SealName = FileName + ".seal";

    /// <summary>Largest record read (a start-up records about 60 KB).</summary>
    public const long MaxBytes = 4 * 1024 * 1024;

    private readonly string _folder;
    private readonly Logger _log;
    private Scene? _seen;
    private Task? _writing;

    private StartupJit(string folder, Logger log)
    {
        _folder = folder;
        _log = log;
    }

    private string ProfilePath => Path.Combine(_folder, FileName);
    private string SealPath => Path.Combine(_folder, SealName);

    /// <summary>
    /// Checks the last record, then starts playing it (when sound) and recording this start-up. Null when a record that
    /// must not be read cannot be removed: that run compiles as usual and records nothing.
    /// </summary>
    public static StartupJit? Begin(string dataFolder, Logger log)
    {
        var jit = new StartupJit(dataFolder, log);
        if (!jit.DropUnsoundRecord()) return null;
        ProfileOptimization.SetProfileRoot(dataFolder);
        ProfileOptimization.StartProfile(FileName);
        return jit;
    }

    /// <summary>
    /// Called before each frame: once the first scene that is not the consent screen has drawn a frame, start-up is
    /// over and the record is written.
    /// </summary>
    public void BeforeFrame(GameEngine engine)
    {
        if (_writing != null) return;
        var scene = engine.Scenes.ActiveScene;
        if (scene.Name == Squadfire.Game.Maps.ConsentScene) return;
        if (ReferenceEquals(scene, _seen))
            Stop();
        else
            _seen = scene;
    }

    /// <summary>
    /// Starts writing the record and its seal on a worker thread (at the end of start-up, or of a run that ends before
    /// it); <see cref="Complete"/> waits for it.
    /// </summary>
    public void Stop() => _writing ??= Task.Run(Write);

    /// <summary>Stops recording if that has not happened yet and waits until the record and its seal are written.</summary>
    public void Complete()
    {
        Stop();
        _writing!.GetAwaiter().GetResult();
    }

    private void Write()
    {
        ProfileOptimization.StartProfile(null);
        if (BoundedFile.TryRead(ProfilePath, MaxBytes, out var bytes, out _) != BoundedReadResult.Read) return;
        string temp = SealPath + ".tmp";
        try
        {
            File.WriteAllText(temp, Seal(bytes));
            File.Move(temp, SealPath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Debug($"The start-up record was not sealed ({LogText.Clause(e.Message)}); the next start compiles without it.");
            try
            {
                File.Delete(temp);
            }
            catch (Exception left) when (left is IOException or UnauthorizedAccessException)
            {
                // Left for the next seal to replace.
            }
        }
    }

    /// <summary>
    /// Removes a record the runtime must not read: damaged, from another build, unsealed, or not a plain file. False
    /// when one is there and cannot be removed.
    /// </summary>
    private bool DropUnsoundRecord()
    {
        string path = ProfilePath;
        if (!BoundedFile.IsPlainFileOrMissing(path, out var problem))
        {
            string aside = BoundedFile.MoveAside(path, out bool moved);
            _log.Warning(moved
                ? $"The start-up record {path} was not a plain file ({problem}); moved it to {aside}."
                : $"The start-up record {path} is not a plain file ({problem}) and could not be moved aside ({LogText.Clause(aside)}); this run starts without it.");
            return moved;
        }
        if (!File.Exists(path)) return true;
        bool sound = BoundedFile.TryRead(path, MaxBytes, out var bytes, out _) == BoundedReadResult.Read &&
                     BoundedFile.TryRead(SealPath, 1024, out var seal, out _) == BoundedReadResult.Read &&
                     System.Text.Encoding.ASCII.GetString(seal).Trim() == Seal(bytes);
        if (sound) return true;
        try
        {
            File.Delete(path);
            _log.Debug("The start-up record did not match its seal (damaged, or made by another build); this start records a new one.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"The start-up record {path} does not match its seal and cannot be deleted ({LogText.Clause(e.Message)}); this run starts without it.");
            return false;
        }
    }

    /// <summary>
    /// A 64-bit FNV-1a checksum of the record and of the identities of the assemblies whose methods it names (the
    /// runtime's own among them). A checksum, not a signature: it tells damage and another build's record apart from
    /// a sound one, and costs well under a millisecond where a cryptographic hash first loads its library.
    /// </summary>
    private static string Seal(byte[] record)
    {
        ulong h = 14695981039346656037UL;
        void Add(ReadOnlySpan<byte> bytes)
        {
            foreach (byte b in bytes) h = (h ^ b) * 1099511628211UL;
        }
        Add(record);
        foreach (var type in new[] { typeof(object), typeof(StartupJit), typeof(GameEngine), typeof(Squadfire.Game.Maps), typeof(Squadfire.Kits.AdsSdk.AdNetwork), typeof(Squadfire.Engine.Raylib.WindowHost), typeof(Squadfire.Samples.ShowcaseScene) })
            Add(type.Assembly.ManifestModule.ModuleVersionId.ToByteArray());
        return h.ToString("X16", System.Globalization.CultureInfo.InvariantCulture);
    }
}
