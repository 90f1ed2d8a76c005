using System.Text;

namespace Tollvane.Engine.Logging;

/// <summary>
/// Appends log lines to a file in the data folder. When the file passes <see cref="MaxBytes"/> it is rolled
/// to one ".1" predecessor, so logs never grow without bound.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long MaxBytes = 4 * 1024 * 1024;

    private readonly Lock _lock = new();
    private readonly string _path;
    private StreamWriter? _writer;
    private bool _rollFailed;

    public FileLogSink(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        _path = path;
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        _writer = Open();
    }

    public string FilePath => _path;

    public void Write(LogLevel level, string message) => Write(level, message.AsSpan());

    public void Write(LogLevel level, ReadOnlySpan<char> message)
    {
        lock (_lock)
        {
            if (_writer is null)
            {
                return;
            }

            LogFormat.WriteLine(_writer, DateTime.Now, level, message);
            if (!_rollFailed && _writer.BaseStream.Length > MaxBytes)
            {
                Roll();
            }
        }
    }

    public void Dispose()
    {
        lock (_lock)
        {
            _writer?.Dispose();
            _writer = null;
        }
    }

    private StreamWriter Open()
    {
        var stream = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        return new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
    }

    // A roll that cannot move the file keeps appending to it, and stops trying: a log that grows beats one
    // that stops for good.
    private void Roll()
    {
        _writer!.Dispose();
        try
        {
            File.Move(_path, _path + ".1", overwrite: true);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            _rollFailed = true;
        }

        _writer = Open();
    }
}
