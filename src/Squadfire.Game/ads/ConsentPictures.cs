using System.Collections;
using Squadfire.Engine;

namespace Squadfire.Game;

/// <summary>Addresses and loading of the splash and consent pictures in the streaming-assets folder.</summary>
public static class ConsentPictures
{
    public const string Splash = "UserSplash.jpg";
    public const string Consent1 = "ConsentS1.jpg";
    public const string Consent2 = "ConsentS2.jpg";

    /// <summary>
    /// The file:// address of the stored game id followed by <paramref name="fileName"/>, or null (with a log line)
    /// when the id holds anything but letters, digits, '-' and '_' or the name leaves the streaming-assets folder.
    /// </summary>
    public static string? Address(PlatformServices platform, Logger log, string gameId, string fileName)
    {
        if (gameId.Length > 0 && !PlatformServices.IsSafeFileNamePart(gameId))
        {
            log.Warning($"GameId \"{Printable(gameId)}\" may hold only letters, digits, '-' and '_'; the picture {fileName} is not loaded");
            return null;
        }
        if (!platform.TryResolveStreamingAsset(gameId + fileName, out var path)) return null;
        return WebLoader.FileUrl(path);
    }

    /// <summary>
    /// Routine body: fetches <paramref name="address"/>, decodes it and shows it on the target's image.
    /// Any failure logs "filenotfound" with the reason and leaves the target as it is. Calls
    /// <paramref name="done"/> with whether the picture was shown.
    /// </summary>
    public static IEnumerator Load(Component owner, string? address, GameObject? target, Action<bool>? done)
    {
        if (address == null)
        {
            owner.Log.Debug("filenotfound no address");
            done?.Invoke(false);
            yield break;
        }
        var request = owner.Platform.Web.Get(address);
        yield return request;
        if (request.Error != null)
        {
            owner.Log.Debug("filenotfound" + request.Error);
            done?.Invoke(false);
            yield break;
        }
        var texture = Decode(request.Data!, address, out var error);
        if (texture == null)
        {
            owner.Log.Debug("filenotfound" + error);
            done?.Invoke(false);
            yield break;
        }
        var image = target?.GetComponent<Image>();
        if (image != null)
        {
            image.Enabled = true;
            image.Texture = texture;
            image.Color = Color.White;
        }
        done?.Invoke(true);
    }

    /// <summary>Decodes JPEG (or PNG) bytes into a texture; null with a reason when the bytes are no picture.</summary>
    public static Texture2D? Decode(byte[] bytes, string name, out string error)
    {
        var texture = Texture2D.FromEncoded(bytes, Path.GetFileName(name), out var reason);
        error = texture == null ? $" {Path.GetFileName(name)} is not a readable picture: {reason}" : "";
        return texture;
    }

    private static string Printable(string s) => LogText.Printable(s);
}
