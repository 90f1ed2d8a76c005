using System.Runtime.InteropServices;

namespace Tollvane.Engine.Storage;

/// <summary>
/// Whole-file writes that neither a crash nor a power cut leaves half done: the bytes go to a temporary file that is
/// flushed to the device, the file is renamed into place, and on Linux and macOS the folder is flushed too, since
/// until then the rename itself may still be lost.
/// </summary>
public static partial class DurableFile
{
    /// <summary>The temporary file's extension; a file ending in it is never read.</summary>
    public const string TemporaryExtension = ".tmp";

    /// <summary>
    /// Writes <paramref name="bytes"/> to <paramref name="path"/> through <paramref name="path"/> + ".tmp". Without
    /// <paramref name="overwrite"/> an existing file stays and the temporary one is removed.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes, bool overwrite = true)
    {
        var temporary = path + TemporaryExtension;
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }

        try
        {
            File.Move(temporary, path, overwrite);
        }
        catch (IOException) when (!overwrite && File.Exists(path))
        {
            File.Delete(temporary);
            return;
        }

        SyncFolder(Path.GetDirectoryName(Path.GetFullPath(path)));
    }

    /// <summary>Renames a file and makes the rename durable.</summary>
    public static void Rename(string from, string to)
    {
        File.Move(from, to, overwrite: false);
        SyncFolder(Path.GetDirectoryName(Path.GetFullPath(to)));
    }

    /// <summary>Flushes a folder's entries to the device; nothing on Windows, where a rename is durable once flushed.</summary>
    /// <exception cref="IOException">The folder cannot be opened or flushed.</exception>
    public static void SyncFolder(string? folder)
    {
        if (string.IsNullOrEmpty(folder) || !(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()))
        {
            return;
        }

        var descriptor = Open(folder, 0);
        if (descriptor < 0)
        {
            throw new IOException("The folder '" + folder + "' cannot be opened to flush it (errno " + Marshal.GetLastPInvokeError() + ").");
        }

        try
        {
            if (Fsync(descriptor) != 0)
            {
                throw new IOException("The folder '" + folder + "' cannot be flushed (errno " + Marshal.GetLastPInvokeError() + ").");
            }
        }
        finally
        {
            _ = Close(descriptor);
        }
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int descriptor);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int descriptor);
}
