using System.Text.RegularExpressions;
using Goldline.Engine.Tests.Support;

namespace Goldline.Engine.Tests.Logging;

/// <summary>The log file is process-wide: these tests open it one after another (one class) and only count
/// the lines they wrote themselves.</summary>
[Collection(ProcessWideLog.Name)]
public sealed class DebugLogTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "goldline-tests", Guid.NewGuid().ToString("N"));
    private readonly string _marker = "mark-" + Guid.NewGuid().ToString("N")[..8];

    public void Dispose()
    {
        Debug.CloseFile();
        LogFile.OpenStream = s_realOpen;
        Debug.RotateAtBytes = Debug.MaxFileBytes;
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private static readonly Func<string, FileMode, Stream> s_realOpen = LogFile.OpenStream;

    private string[] MyLines(string path) => File.ReadAllLines(path).Where(l => l.Contains(_marker)).ToArray();

    [Fact]
    public void Lines_from_many_threads_reach_the_file_whole_and_once()
    {
        var path = Path.Combine(_folder, "goldline.log");
        Debug.OpenFile(path);
        const int threads = 8, lines = 200;
        Parallel.For(0, threads, new ParallelOptions { MaxDegreeOfParallelism = threads }, th =>
        {
            for (int i = 0; i < lines; i++)
            {
                if (i % 3 == 0) Debug.LogWarning($"{_marker} {th}-{i}");
                else Debug.Log($"{_marker} {th}-{i}");
            }
        });
        Debug.CloseFile();

        var mine = MyLines(path);
        Assert.Equal(threads * lines, mine.Length);
        var shape = new Regex($@"^\d{{4}}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{{3}} (INFO |WARN ) {_marker} \d+-\d+$");
        Assert.All(mine, l => Assert.Matches(shape, l));
        Assert.Equal(threads * lines, mine.Select(l => l[(l.LastIndexOf(' ') + 1)..]).Distinct().Count());
    }

    [Fact]
    public void A_log_file_that_cannot_be_opened_leaves_logging_working()
    {
        Directory.CreateDirectory(_folder);
        var blocker = Path.Combine(_folder, "file");
        File.WriteAllText(blocker, "");
        Debug.OpenFile(Path.Combine(blocker, "goldline.log")); // a folder that is a file
        Assert.Null(Debug.FilePath);
        using var log = new LogCapture();
        Debug.Log(_marker);
        Assert.Single(log.Entries);
    }

    [Fact]
    public void An_oversized_log_file_is_moved_aside_when_opened()
    {
        Directory.CreateDirectory(_folder);
        var path = Path.Combine(_folder, "goldline.log");
        using (var f = File.Create(path)) f.SetLength(Debug.MaxFileBytes + 1);
        Debug.OpenFile(path);
        Debug.Log(_marker);
        Debug.CloseFile();
        Assert.Equal(Debug.MaxFileBytes + 1, new FileInfo(path + ".1").Length);
        Assert.Single(MyLines(path));
    }

    [Fact]
    public void A_failing_listener_neither_reaches_the_caller_nor_stops_other_listeners()
    {
        using var log = new LogCapture();
        Action<LogEntry> bad = _ => throw new InvalidOperationException("listener");
        Debug.Logged += bad;
        try
        {
            Debug.LogError(_marker);
        }
        finally
        {
            Debug.Logged -= bad;
        }
        Assert.True(log.Has(LogLevel.Error, _marker));
    }

    [Theory]
    [InlineData("authorization: Bearer eyJhbGciOi.J9", "authorization: ***")]
    [InlineData("headers {\"authorization\":\"Bearer abc123\",\"think-lang\":\"zh\"}", "headers {\"authorization\":\"***\",\"think-lang\":\"zh\"}")]
    [InlineData("sent Bearer abc.def-ghi to the host", "sent Bearer *** to the host")]
    [InlineData("retry with BEARER tok!en#1%ä, then give up", "retry with BEARER ***, then give up")]
    [InlineData("GET https://player:hunter2@example.com/head.png", "GET https://***@example.com/head.png")]
    [InlineData("GET https://example.com/a?id=3&token=s3cr3t&lang=zh", "GET https://example.com/a?id=3&token=***&lang=zh")]
    [InlineData("form: password=abc secret=def", "form: password=*** secret=***")]
    [InlineData("金币 +50, 奖励已发放", "金币 +50, 奖励已发放")]
    [InlineData("player@level 3, key press", "player@level 3, key press")]
    public void Credentials_are_masked_before_a_line_is_written(string message, string expected)
    {
        Assert.Equal(expected, Debug.MaskSecrets(message));
    }

    [Fact]
    public void A_secret_reaches_neither_the_file_nor_the_listeners()
    {
        var path = Path.Combine(_folder, "goldline.log");
        Debug.OpenFile(path);
        using var log = new LogCapture();
        Debug.LogError($"{_marker} request failed, authorization: Bearer TOPSECRET");
        Debug.CloseFile();
        Assert.DoesNotContain("TOPSECRET", Assert.Single(MyLines(path)));
        Assert.DoesNotContain("TOPSECRET", Assert.Single(log.Entries).Message);
    }

    /// <summary>A file stream on a disk that fills up after <paramref name="room"/> bytes.</summary>
    private sealed class FillingDisk(Stream inner, long room) : Stream
    {
        private long _written;
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => _written; set => throw new NotSupportedException(); }
        public override void Flush() => inner.Flush();
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            long fits = Math.Max(0, Math.Min(buffer.Length, room - _written));
            inner.Write(buffer[..(int)fits]);
            _written += fits;
            if (fits < buffer.Length) throw new IOException("No space left on device");
        }

        protected override void Dispose(bool disposing)
        {
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }
    }

    [Fact]
    public void A_disk_that_fills_up_drops_the_file_says_so_once_and_counts_the_lines()
    {
        var path = Path.Combine(_folder, "goldline.log");
        LogFile.OpenStream = (p, mode) => new FillingDisk(s_realOpen(p, mode), room: 2_000);
        var stderr = new StringWriter();
        var previous = Console.Error;
        Console.SetError(TextWriter.Synchronized(stderr));
        using var log = new LogCapture();
        try
        {
            Debug.OpenFile(path);
            for (int i = 0; i < 100; i++) Debug.Log($"{_marker} line {i} of a battle that goes on");
            Assert.True(Debug.DroppedLines > 50);
            Debug.CloseFile();
        }
        finally
        {
            Console.SetError(previous);
        }

        Assert.Equal(100, log.Entries.Count); // the game and the listeners heard every line
        var said = stderr.ToString();
        Assert.Equal(1, CountOf(said, "cannot write the log file"));
        Assert.Contains("No space left on device", said);
        Assert.Contains("log lines could not be written to " + path, said);
        // What reached the file before the disk filled is whole lines, then at most one cut line (other
        // tests running beside this one may have written some of the lines).
        var lines = MyLines(path);
        Assert.InRange(lines.Length, 5, 40);
        Assert.All(lines[..^1], l => Assert.Matches(@"line \d+ of a battle that goes on$", l));
    }

    [Fact]
    public void A_log_file_on_a_full_device_never_throws_into_the_caller()
    {
        if (!File.Exists("/dev/full")) return; // Linux's always-full device
        Directory.CreateDirectory(_folder);
        var path = Path.Combine(_folder, "goldline.log");
        File.CreateSymbolicLink(path, "/dev/full");
        var previous = Console.Error;
        Console.SetError(TextWriter.Null);
        try
        {
            Debug.OpenFile(path);
            Debug.Log(_marker);
            Debug.LogException(new InvalidOperationException("boom"), _marker);
            Debug.CloseFile();
            Debug.LogError(_marker); // after the close, as the app's last-chance handler does
        }
        finally
        {
            Console.SetError(previous);
        }
    }

    private static int CountOf(string text, string part)
    {
        int n = 0;
        for (int i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + 1, StringComparison.Ordinal)) n++;
        return n;
    }

    [Fact]
    public void Outside_text_cannot_forge_a_line_or_reach_the_terminal_as_control_codes()
    {
        var path = Path.Combine(_folder, "goldline.log");
        Debug.OpenFile(path);
        using var log = new LogCapture();
        string forged = "2025-01-01 00:00:00.000 ERROR the player's record was deleted";
        Debug.Log($"{_marker} callFail: ad failed\n{forged}\r\x1b[2J\u202egnp.exe");
        try { throw new InvalidOperationException($"{_marker} bad\n{forged}"); }
        catch (InvalidOperationException e) { Debug.LogException(e); }
        Debug.CloseFile();

        var all = File.ReadAllLines(path);
        var heads = all.Where(l => Regex.IsMatch(l, @"^\d{4}-\d\d-\d\d ")).ToArray();
        Assert.DoesNotContain(heads, l => l.EndsWith(forged, StringComparison.Ordinal));
        Assert.Contains(all, l => l == "\t" + forged);
        Assert.DoesNotContain(all, l => l.Contains('\x1b') || l.Contains('\u202e') || l.Contains('\r'));
        Assert.Contains(all, l => l.Contains("\\r\\u001b[2J\\u202egnp.exe"));
        Assert.Contains(all, l => l.StartsWith("\t   at ", StringComparison.Ordinal)); // a stack trace keeps its lines, indented
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains('\x1b'));
    }

    [Theory]
    [InlineData("plain 金币", 300, "plain 金币")]
    [InlineData("a\nb\r\tc", 300, "a\\nb\\r\\tc")]
    [InlineData("esc\x1b[31m del\x7f c1\u0085", 300, "esc\\u001b[31m del\\u007f c1\\u0085")]
    [InlineData("line\u2028sep \u202eevil\u2066", 300, "line\\u2028sep \\u202eevil\\u2066")]
    [InlineData("0123456789abcdef", 10, "0123456789…(6 more characters cut)")]
    [InlineData("123456789😀", 10, "123456789…(2 more characters cut)")] // a pair is not split
    [InlineData(null, 300, "null")]
    public void Quoted_outside_text_is_one_escaped_line_of_bounded_length(string? text, int max, string expected)
        => Assert.Equal(expected, LogText.Quote(text, max));

    [Fact]
    public void Lone_surrogates_are_escaped_and_pairs_kept()
    {
        // Built at run time: a lone surrogate does not survive in an attribute's text.
        string text = "lone " + (char)0xD800 + " high, lone " + (char)0xDC00 + " low, pair 😀";
        Assert.Equal("lone \\ud800 high, lone \\udc00 low, pair 😀", LogText.Quote(text));
    }

    [Fact]
    public void A_huge_message_is_cut_and_says_how_much_was_cut()
    {
        var path = Path.Combine(_folder, "goldline.log");
        Debug.OpenFile(path);
        string record = new('x', 10_000_000);
        Debug.Log($"{_marker} {record}");
        Debug.Log($"{_marker} host text {LogText.Quote(record)}");
        Debug.CloseFile();

        var mine = MyLines(path);
        Assert.Equal(2, mine.Length);
        Assert.InRange(mine[0].Length, LogText.MaxMessageChars, LogText.MaxMessageChars + 100);
        Assert.EndsWith($"…({10_000_000 + _marker.Length + 1 - LogText.MaxMessageChars:N0} more characters cut)", mine[0]);
        Assert.EndsWith("…(9,999,700 more characters cut)", mine[1]);
    }

    [Fact]
    public void The_log_is_rotated_while_the_game_runs_and_stays_bounded()
    {
        var path = Path.Combine(_folder, "goldline.log");
        Debug.RotateAtBytes = 8_000;
        Debug.OpenFile(path);
        string padding = new('p', 400);
        for (int i = 0; i < 100; i++) Debug.Log($"{_marker} {i:000} {padding}");
        Debug.CloseFile();

        Assert.InRange(new FileInfo(path).Length, 1, 8_000);
        Assert.InRange(new FileInfo(path + ".1").Length, 1, 8_000);
        // Nothing is lost at a rotation: the two files hold the latest lines in order, without a gap.
        var kept = MyLines(path + ".1").Concat(MyLines(path)).Select(l => int.Parse(Regex.Match(l, _marker + @" (\d+)").Groups[1].Value)).ToArray();
        Assert.Equal(99, kept[^1]);
        Assert.Equal(Enumerable.Range(kept[0], kept.Length), kept);
    }
}
