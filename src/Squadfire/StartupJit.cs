using System.Buffers.Binary;
using System.Globalization;
using System.Runtime;
using Squadfire.Engine;

namespace Squadfire;

/// <summary>
/// Start-up code compiled ahead on other cores (the runtime's multi-core JIT). A run records which methods it
/// compiles from its start until the first scene after the consent screen has drawn a frame; the next start hands
/// that record to the runtime, which compiles those methods on worker threads while the main thread opens the window
/// and builds the scene. Without it the menu's main thread spent about half a second compiling.
/// The runtime trusts a record (a damaged one can stop the process with an internal error), so the runtime never
/// reads <see cref="FileName"/> itself: the file holds the record behind a checksum of it and of this build's
/// assemblies, and a record that passes the check is copied to a file of this process's own, which the runtime reads
/// and then overwrites with the new record. Only a whole file ever replaces <see cref="FileName"/>, so two games
/// starting from one data folder at once cannot hand each other half a record.
/// </summary>
internal sealed class StartupJit
{
    /// <summary>The last start-up's record, in the data folder.</summary>
    public const string FileName = "startup.jitprofile";

    /// <summary>Largest record kept (a start-up records about 60 KB).</summary>
    public const long MaxBytes = 4 * 1024 * 1024;

    // The file: these 8 bytes, the 64-bit checksum (little-endian), then the runtime's record.
    private static ReadOnlySpan<byte> Magic => "SQFJIT1\n"u8;
    private const int HeaderBytes = 16;

    // The copy the runtime reads and writes during one run; left behind only by a run that crashed.
    private const string RunSuffix = ".jitrun";

    private readonly string _folder;
    private readonly string _runName;
    private readonly Logger _log;
    private Scene? _seen;
    private Task? _writing;

    private StartupJit(string folder, Logger log)
    {
        _folder = folder;
        _log = log;
        _runName = $"startup-{Environment.ProcessId.ToString(CultureInfo.InvariantCulture)}{RunSuffix}";
    }

    private string FilePath => Path.Combine(_folder, FileName);
    private string RunPath => Path.Combine(_folder, _runName);

    /// <summary>
    /// Checks the last record and hands it to the runtime when it is sound, then starts recording this start-up. Null,
    /// with a log line, when something that is not a plain file is in the record's place and cannot be moved aside.
    /// </summary>
    public static StartupJit? Begin(string dataFolder, Logger log)
    {
        var jit = new StartupJit(dataFolder, log);
        if (!jit.PrepareRun()) return null;
        ProfileOptimization.SetProfileRoot(dataFolder);
        ProfileOptimization.StartProfile(jit._runName);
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
    /// Starts writing the record on a worker thread (at the end of start-up, or of a run that ends before it);
    /// <see cref="Complete"/> waits for it.
    /// </summary>
    public void Stop() => _writing ??= Task.Run(Write);

    /// <summary>Stops recording if that has not happened yet and waits until the record is written.</summary>
    public void Complete()
    {
        Stop();
        _writing!.GetAwaiter().GetResult();
    }

    private void Write()
    {
        ProfileOptimization.StartProfile(null);
        string temp = FilePath + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + ".tmp";
        try
        {
            if (BoundedFile.TryRead(RunPath, MaxBytes, out var record, out _) != BoundedReadResult.Read) return;
            var file = new byte[HeaderBytes + record.Length];
            Magic.CopyTo(file);
            BinaryPrimitives.WriteUInt64LittleEndian(file.AsSpan(Magic.Length), Checksum(record));
            record.CopyTo(file, HeaderBytes);
            WriteNew(temp, file);
            File.Move(temp, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Debug($"The start-up record was not kept ({LogText.Clause(e.Message)}); the next start compiles without it.");
            TryDelete(temp);
        }
        finally
        {
            TryDelete(RunPath);
        }
    }

    /// <summary>
    /// Puts the last record, when it is sound, where this run's runtime reads it; removes it when it is not. False when
    /// something other than a plain file is in its place and cannot be moved aside.
    /// </summary>
    private bool PrepareRun()
    {
        RemoveLeftRuns();
        // A copy under this process's name can only be left by a crashed run whose process number came round again.
        TryDelete(RunPath);
        if (File.Exists(RunPath) || Directory.Exists(RunPath)) return false;
        string path = FilePath;
        if (!BoundedFile.IsPlainFileOrMissing(path, out var problem))
        {
            string aside = BoundedFile.MoveAside(path, out bool moved);
            _log.Warning(moved
                ? $"The start-up record {path} was not a plain file ({problem}); moved it to {aside}."
                : $"The start-up record {path} is not a plain file ({problem}) and could not be moved aside ({LogText.Clause(aside)}); this run starts without it.");
            return moved;
        }
        if (!File.Exists(path)) return true;
        if (BoundedFile.TryRead(path, MaxBytes + HeaderBytes, out var file, out _) == BoundedReadResult.Read && Sound(file))
        {
            try
            {
                WriteNew(RunPath, file[HeaderBytes..]);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Without its copy the runtime just records afresh.
                TryDelete(RunPath);
            }
            return true;
        }
        _log.Debug("The start-up record did not match its checksum (damaged, or made by another build); this start records a new one.");
        TryDelete(path);
        return true;
    }

    private static bool Sound(byte[] file) =>
        file.Length > HeaderBytes && file.AsSpan(0, Magic.Length).SequenceEqual(Magic) &&
        BinaryPrimitives.ReadUInt64LittleEndian(file.AsSpan(Magic.Length)) == Checksum(file.AsSpan(HeaderBytes));

    /// <summary>Copies left by runs that crashed during their start-up (a running start-up's copy lives for seconds).</summary>
    private void RemoveLeftRuns()
    {
        try
        {
            foreach (var left in Directory.EnumerateFiles(_folder, "startup-*" + RunSuffix))
                if (DateTime.UtcNow - File.GetLastWriteTimeUtc(left) > TimeSpan.FromMinutes(10)) TryDelete(left);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Tried again at the next start.
        }
    }

    /// <summary>Writes a file that did not exist (so never through a link or into a pipe left in its place).</summary>
    private static void WriteNew(string path, byte[] bytes)
    {
        TryDelete(path);
        using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        stream.Write(bytes);
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Replaced or removed by a later run.
        }
    }

    /// <summary>
    /// A 64-bit FNV-1a checksum of the record and of the identities of the assemblies whose methods it names (the
    /// runtime's own among them). A checksum, not a signature: it tells damage and another build's record apart from
    /// a sound one, and costs well under a millisecond where a cryptographic hash first loads its library.
    /// </summary>
    private static ulong Checksum(ReadOnlySpan<byte> record)
    {
        ulong h = 14695981039346656037UL;
        foreach (byte b in record) h = (h ^ b) * 1099511628211UL;
        foreach (var type in new[] { typeof(object), typeof(StartupJit), typeof(GameEngine), typeof(Squadfire.Game.Maps), typeof(Squadfire.Kits.AdsSdk.AdNetwork), typeof(Squadfire.Engine.Raylib.WindowHost), typeof(Squadfire.Samples.ShowcaseScene) })
            foreach (byte b in type.Assembly.ManifestModule.ModuleVersionId.ToByteArray()) h = (h ^ b) * 1099511628211UL;
        return h;
    }
}
