using System.Globalization;

namespace Squadfire.Engine;

/// <summary>What <see cref="BoundedFile.TryRead"/> found at a path.</summary>
public enum BoundedReadResult
{
    /// <summary>The whole file was read.</summary>
    Read,

    /// <summary>Nothing is there.</summary>
    Missing,

    /// <summary>Something is there that was not read: a folder, a device, a pipe, a broken link, a file too large or unreadable.</summary>
    Refused,
}

/// <summary>
/// Reads files that come from outside (the store file, scripts) without ever blocking on a pipe, reading an
/// endless device, or swallowing a huge file: only regular files of at most a given size are opened.
/// </summary>
public static class BoundedFile
{
    /// <summary>
    /// Reads the whole of <paramref name="path"/> into <paramref name="bytes"/> when it is a regular file (or a link to
    /// one) of 1 to <paramref name="maxBytes"/> bytes. Otherwise <paramref name="problem"/> says what is in the way,
    /// as a clause ("it is a folder, not a file"). Never throws on I/O.
    /// </summary>
    public static BoundedReadResult TryRead(string path, long maxBytes, out byte[] bytes, out string problem)
    {
        ArgumentNullException.ThrowIfNull(path);
        bytes = [];
        problem = "";
        try
        {
            if (Directory.Exists(path))
            {
                problem = "it is a folder, not a file";
                return BoundedReadResult.Refused;
            }
            var info = new FileInfo(path);
            if (!info.Exists)
                return BoundedReadResult.Missing;

            string what = "it";
            if (info.LinkTarget != null)
            {
                var final = File.ResolveLinkTarget(path, returnFinalTarget: true);
                if (final == null || !final.Exists)
                {
                    problem = $"it is a link to {LogText.Printable(info.LinkTarget)}, which does not exist";
                    return BoundedReadResult.Refused;
                }
                info = new FileInfo(final.FullName);
                what = $"it is a link to {LogText.Printable(final.FullName)}, which";
            }
            // Devices and pipes report no length; opening a pipe would wait for a writer and a device may never end.
            // An empty regular file has nothing to read either.
            if (info.Length == 0)
            {
                problem = $"{what} holds no data (an empty file, a device or a pipe)";
                return BoundedReadResult.Refused;
            }
            if (info.Length > maxBytes)
            {
                problem = $"{what} is {Size(info.Length)}, more than the {Size(maxBytes)} that are read";
                return BoundedReadResult.Refused;
            }

            using var stream = new FileStream(info.FullName, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.SequentialScan);
            var buffer = new byte[(int)Math.Min(info.Length + 1, maxBytes + 1)];
            int total = 0;
            while (total < buffer.Length)
            {
                int n = stream.Read(buffer, total, buffer.Length - total);
                if (n == 0) break;
                total += n;
            }
            // The file grew since its length was read; a file that keeps growing is not one we can trust.
            if (total > maxBytes)
            {
                problem = $"{what} grew past the {Size(maxBytes)} that are read";
                return BoundedReadResult.Refused;
            }
            bytes = total == buffer.Length ? buffer : buffer[..total];
            return BoundedReadResult.Read;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException or System.Security.SecurityException)
        {
            problem = $"it cannot be read: {LogText.Clause(e.Message)}";
            return BoundedReadResult.Refused;
        }
    }

    /// <summary>
    /// True when nothing is at <paramref name="path"/> or it is a plain file that can be appended to; false, with what is
    /// there, for a folder, a link (appending would write through it), or a pipe or socket (opening one to write would
    /// wait for a reader). Never blocks and never throws on I/O.
    /// </summary>
    public static bool IsPlainFileOrMissing(string path, out string problem)
    {
        ArgumentNullException.ThrowIfNull(path);
        problem = "";
        try
        {
            if (Directory.Exists(path))
            {
                problem = "it is a folder, not a file";
                return false;
            }
            var info = new FileInfo(path);
            if (!info.Exists)
                return true;
            if (info.LinkTarget != null)
            {
                problem = $"it is a link to {LogText.Printable(info.LinkTarget)}";
                return false;
            }
            if (info.Length > 0)
                return true;
            // Pipes report no length, like an empty file. Opened for reading and writing at once, a pipe does not wait
            // for the other end (on Linux), and unlike a file it cannot seek.
            using var probe = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete, 1);
            if (probe.CanSeek)
                return true;
            problem = "it is a pipe, not a file";
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException or System.Security.SecurityException)
        {
            problem = $"it cannot be opened: {LogText.Clause(e.Message)}";
            return false;
        }
    }

    /// <summary>
    /// Renames what is at <paramref name="path"/> (a file, a folder, a link, a pipe) to <c>NAME.damaged-TIMESTAMP</c>,
    /// never deleting it or following a link. Returns the new path, or the error text when it could not be moved.
    /// </summary>
    public static string MoveAside(string path, out bool moved)
    {
        ArgumentNullException.ThrowIfNull(path);
        string stem = $"{path}.damaged-{DateTime.Now:yyyyMMdd-HHmmss}";
        string target = stem;
        for (int n = 2; File.Exists(target) || Directory.Exists(target); n++)
            target = $"{stem}-{n}";
        try
        {
            if (Directory.Exists(path) && new FileInfo(path).LinkTarget == null)
                Directory.Move(path, target);
            else
                File.Move(path, target);
            moved = true;
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException or System.Security.SecurityException)
        {
            moved = false;
            return e.Message;
        }
    }

    private static string Size(long bytes)
    {
        var c = CultureInfo.InvariantCulture;
        if (bytes >= 1024 * 1024) return (bytes / (1024.0 * 1024.0)).ToString("0.#", c) + " MB";
        if (bytes >= 1024) return (bytes / 1024.0).ToString("0.#", c) + " KB";
        return bytes.ToString(c) + " bytes";
    }
}
