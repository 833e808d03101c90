/*
 * Checks calling methods by name, both delayed through Invoke and InvokeRepeating and immediate
 * through SendMessage. The timing tests step a TestWorld in exact 1/64 s frames, so frame n has
 * game time n/64 at normal speed and the number of calls can be computed exactly. Small behaviours
 * record what was called, and failures are looked for in the world's log because they must not
 * reach the caller as exceptions.
 */
using Goldline.Engine.Tests.Support;

namespace Goldline.Engine.Tests.Scheduling;

public class InvokeTests
{
    // 1/64 s frames are exact in binary, so call times land exactly on frame boundaries.
    private const float Frame = 1f / 64f;

    /// <summary>
    /// Target of the delayed calls. Its methods are private and reached only through their names as
    /// strings, so renaming one breaks the tests without a compile error.
    /// </summary>
    private sealed class Ticker : Behaviour
    {
        public readonly List<double> calls = new();
        public int other;
        private void Tick() => calls.Add(Time.GameTime);
        private void Other() => other++;
        /// <summary>
        /// Adds to the same counter as Other, so a call made with some made-up argument could show
        /// up there.
        /// </summary>
        private void NeedsArgument(int value) => other += value;
    }

    /// <summary>
    /// The expected count is the number of due times up to frames / 64 * timeScale. With first 0.5,
    /// interval 0.25 and 64 frames, game time ends at 1, which covers 0.5, 0.75 and 1, so 3 calls;
    /// 31 frames end at 0.484, before the first.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.25f, 1f, 64, 5)]    // at 0, .25, .5, .75, 1
    [InlineData(0.5f, 0.25f, 1f, 64, 3)]  // at .5, .75, 1
    [InlineData(0.5f, 0.25f, 1f, 31, 0)]  // not yet at the first call
    [InlineData(0f, 0.25f, 0.5f, 64, 3)]  // half speed: half a second of game time
    [InlineData(0.25f, 0.25f, 0f, 640, 0)] // frozen
    [InlineData(0f, 0.125f, 1f, 16, 3)]   // at 0, .125, .25
    public void Invoke_repeating_calls_on_scaled_time(float first, float interval, float timeScale, int frames, int expectedCalls)
    {
        using var t = new TestWorld(Frame);
        var ticker = new GameObject("t").AddComponent<Ticker>();
        t.World.Time.TimeScale = timeScale;
        ticker.InvokeRepeating("Tick", first, interval);
        t.Step(frames);
        Assert.Equal(expectedCalls, ticker.calls.Count);
        // Each call comes in the first frame whose game time has reached its due time.
        for (int i = 0; i < ticker.calls.Count; i++)
        {
            double due = first + i * interval;
            // The upper bound is one frame of game time late. A call due at 0 needs it: the first
            // frame already has game time 1/64 at normal speed.
            Assert.InRange(ticker.calls[i], due, due + Frame * timeScale);
        }
    }

    [Fact]
    public void Invoke_calls_once_after_the_delay()
    {
        using var t = new TestWorld(Frame);
        var ticker = new GameObject("t").AddComponent<Ticker>();
        ticker.Invoke("Tick", 0.5f);
        Assert.True(ticker.IsInvoking("Tick"));
        // Frame 31 is at 0.484 s, just short of the delay; the next one lands exactly on 0.5.
        t.Step(31);
        Assert.Empty(ticker.calls);
        t.Step(1);
        Assert.Equal([0.5], ticker.calls);
        t.Step(64);
        Assert.Single(ticker.calls);
        Assert.False(ticker.IsInvoking("Tick"));
    }

    [Fact]
    public void Cancel_invoke_by_name_stops_only_that_method()
    {
        using var t = new TestWorld(Frame);
        var ticker = new GameObject("t").AddComponent<Ticker>();
        ticker.InvokeRepeating("Tick", 0f, 0.25f);
        ticker.InvokeRepeating("Other", 0f, 0.25f);
        t.Step(1);
        ticker.CancelInvoke("Tick");
        t.Step(64);
        Assert.Single(ticker.calls);
        // 65 frames reach 1.016 s, so Other ran at 0, 0.25, 0.5, 0.75 and 1, undisturbed by the
        // cancelling of Tick after its first call.
        Assert.Equal(5, ticker.other);

        // Without a name it cancels whatever is still pending, here the repeating Other.
        ticker.CancelInvoke();
        t.Step(64);
        Assert.Equal(5, ticker.other);
    }

    /// <summary>
    /// One name does not exist, the other belongs to a method whose parameter Invoke has no value
    /// for. The counter staying 0 shows that the second was not called with a default instead.
    /// </summary>
    [Theory]
    [InlineData("Missing", "has no method 'Missing'")]
    [InlineData("NeedsArgument", "cannot take the argument")]
    public void A_method_that_cannot_be_called_by_name_is_a_logged_error_not_a_crash(string method, string expected)
    {
        using var t = new TestWorld(Frame);
        var ticker = new GameObject("t").AddComponent<Ticker>();
        ticker.Invoke(method, 0f);
        t.Step(2);
        Assert.True(t.Log.Has(LogLevel.Error, expected));
        Assert.Equal(0, ticker.other);
    }

    /// <summary>
    /// NaN is listed because it compares false with everything, so a check written as interval
    /// &lt;= 0 would let it through. Even the first call, due at 0, must not happen.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_repeat_interval_that_is_not_positive_is_a_logged_error(float interval)
    {
        using var t = new TestWorld(Frame);
        var ticker = new GameObject("t").AddComponent<Ticker>();
        ticker.InvokeRepeating("Tick", 0f, interval);
        t.Step(4);
        Assert.Empty(ticker.calls);
        Assert.True(t.Log.Has(LogLevel.Error, "interval must be positive"));
    }

    /// <summary>
    /// Shares the name Hit with OtherListener but alone has Hurt, so one message can reach both
    /// behaviours or just one.
    /// </summary>
    private sealed class Listener : Behaviour
    {
        public readonly List<string> heard = new();
        private void Hit() => heard.Add("Hit");
        private void Hurt(int amount) => heard.Add($"Hurt {amount}");
    }

    private sealed class OtherListener : Behaviour
    {
        public int hits;
        public void Hit() => hits++;
        public void Fail() => throw new InvalidOperationException("inside");
    }

    /// <summary>
    /// A behaviour without the method is passed over silently as long as another one has it: Hurt
    /// exists only on Listener and still logs no error.
    /// </summary>
    [Fact]
    public void Send_message_calls_the_method_on_every_behaviour_of_the_object()
    {
        using var t = new TestWorld();
        var go = new GameObject("unit");
        var a = go.AddComponent<Listener>();
        var b = go.AddComponent<OtherListener>();
        go.SendMessage("Hit");
        go.SendMessage("Hurt", 3);
        // Hit takes no parameter, so it is called without the argument. That makes two hits on
        // each behaviour.
        go.SendMessage("Hit", "ignored argument");
        Assert.Equal(["Hit", "Hurt 3", "Hit"], a.heard);
        Assert.Equal(2, b.hits);
        Assert.Empty(t.Log.Errors);
    }

    /// <summary>
    /// Covers a name found on no component and a method that throws. SendMessage returns normally
    /// in both cases, otherwise the test would end before it looks at the log.
    /// </summary>
    [Theory]
    [InlineData("Nope", "No component of 'unit' has a method 'Nope'")]
    [InlineData("Fail", "inside")]
    public void Send_message_failures_are_logged(string method, string expected)
    {
        using var t = new TestWorld();
        var go = new GameObject("unit");
        go.AddComponent<Listener>();
        go.AddComponent<OtherListener>();
        go.SendMessage(method);
        Assert.True(t.Log.Has(LogLevel.Error, expected));
    }

    /// <summary>A behaviour counts its delayed calls on the world's list, and cancelling skips one that has none: the
    /// count has to stay right through calls that ran, were cancelled twice and were scheduled again.</summary>
    [Fact]
    public void Pending_calls_are_known_and_cancelled_after_others_ran_or_were_cancelled_twice()
    {
        using var t = new TestWorld(Frame);
        var ticker = new GameObject("ticker").AddComponent<Ticker>();
        ticker.Invoke("Other", 0f);
        ticker.InvokeRepeating("Tick", 0f, 0.25f);
        t.Step();
        Assert.Equal((1, 1), (ticker.other, ticker.calls.Count));
        Assert.Equal(1, ticker.InvokesListed); // the single call ran and was dropped
        ticker.CancelInvoke();
        // The second cancel finds nothing pending and must leave the count at 0, not take it
        // below.
        ticker.CancelInvoke();
        t.Step();
        Assert.Equal(0, ticker.InvokesListed);
        Assert.False(ticker.IsInvoking("Tick"));

        // Scheduling again has to raise the count from 0, or the destroyed behaviour would be
        // taken for one with no calls to cancel. The 64 frames run well past the 0.5 s delay, and
        // Other stays at its single earlier call.
        ticker.Invoke("Other", 0.5f);
        Assert.True(ticker.IsInvoking("Other"));
        EngineObject.Destroy(ticker.GameObject);
        t.Step(64);
        Assert.Equal(1, ticker.other);
        Assert.Equal(0, ticker.InvokesListed);
    }
}
