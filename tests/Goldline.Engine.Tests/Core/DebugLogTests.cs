using System.Text.RegularExpressions;
using Goldline.Engine.Tests.Support;

namespace Goldline.Engine.Tests.Core;

/// <summary>The log file is process-wide: these tests open it one after another (one class) and only count
/// the lines they wrote themselves.</summary>
public sealed class DebugLogTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "goldline-tests", Guid.NewGuid().ToString("N"));
    private readonly string _marker = "mark-" + Guid.NewGuid().ToString("N")[..8];

    public void Dispose()
    {
        Debug.CloseFile();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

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
}
