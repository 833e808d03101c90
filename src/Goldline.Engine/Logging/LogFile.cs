using System.Text;

namespace Goldline.Engine;

/// <summary>
/// The log file under <see cref="Debug"/>'s lock: every line goes straight to the file (no buffer that a
/// failed write could leave half-flushed), and a file that would grow past its limit is moved to "name.1"
/// and started again, while the game runs as well as when it opens. Nothing here throws: a failure comes
/// back as an error text, and the caller decides what to do with the file.
/// </summary>
internal sealed class LogFile : IDisposable
{
    /// <summary>How the file is opened; tests hand in a stream that fails like a full disk.</summary>
    internal static Func<string, FileMode, Stream> OpenStream = static (path, mode)
        => new FileStream(path, mode, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 1);

    private static readonly byte[] s_newLine = "\n"u8.ToArray();

    private Stream? _stream;
    private long _length;

    private LogFile(string path, long maxBytes)
    {
        Path = path;
        MaxBytes = maxBytes;
    }

    public string Path { get; }

    public long MaxBytes { get; }

    /// <summary>Opens <paramref name="path"/> for appending (its folder created; a file already over
    /// <paramref name="maxBytes"/> moved to "name.1" first). Null with <paramref name="error"/> on failure.</summary>
    public static LogFile? TryOpen(string path, long maxBytes, out string? error)
    {
        var file = new LogFile(path, maxBytes);
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
            var existing = new FileInfo(path);
            long length = existing.Exists ? existing.Length : 0;
            if (length > maxBytes)
            {
                File.Move(path, path + ".1", overwrite: true);
                length = 0;
            }
            bool endsInBreak = length == 0 || LastByteIsNewLine(path);
            file._stream = OpenStream(path, FileMode.Append);
            file._length = length;
            // A line cut short by a crash or a full disk last time does not swallow this run's first line.
            if (!endsInBreak) file.WriteRaw(s_newLine);
            error = null;
            return file;
        }
        catch (Exception e)
        {
            file.Dispose();
            error = e.Message;
            return null;
        }
    }

    /// <summary>Appends one whole line (its bytes end in a line break). False with <paramref name="error"/>
    /// when the file could not take it; the file is then unusable and should be closed.</summary>
    public bool TryWrite(ReadOnlySpan<byte> line, out string? error)
    {
        error = null;
        try
        {
            if (_length > 0 && _length + line.Length > MaxBytes) Rotate();
            WriteRaw(line);
            return true;
        }
        catch (Exception e)
        {
            error = e.Message;
            return false;
        }
    }

    private void WriteRaw(ReadOnlySpan<byte> bytes)
    {
        if (_stream is null) throw new IOException("the log file is closed");
        _stream.Write(bytes);
        _length += bytes.Length;
    }

    /// <summary>Moves the full file to "name.1" and starts a new one. When it cannot be moved the file is
    /// started again in place, so the log stays bounded either way.</summary>
    private void Rotate()
    {
        CloseStream();
        string? moveError = null;
        try
        {
            File.Move(Path, Path + ".1", overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            moveError = e.Message;
        }
        _stream = OpenStream(Path, moveError is null ? FileMode.Append : FileMode.Create);
        _length = 0;
        if (moveError is not null)
            WriteRaw(Encoding.UTF8.GetBytes($"(the full log could not be moved to {System.IO.Path.GetFileName(Path)}.1: {moveError}; it was started again)\n"));
    }

    private static bool LastByteIsNewLine(string path)
    {
        using var read = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        if (read.Length == 0) return true;
        read.Seek(-1, SeekOrigin.End);
        return read.ReadByte() == '\n';
    }

    private void CloseStream()
    {
        var stream = _stream;
        _stream = null;
        try { stream?.Dispose(); }
        catch (Exception) { } // nothing is buffered, so nothing is lost
    }

    public void Dispose() => CloseStream();
}
