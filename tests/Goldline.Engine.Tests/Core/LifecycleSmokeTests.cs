using Goldline.Engine.Tests.Support;

namespace Goldline.Engine.Tests.Core;

public class LifecycleSmokeTests
{
    private sealed class Recorder : Behaviour
    {
        public static readonly List<string> Calls = new();
        public string Label = "";
        protected override void Awake() => Calls.Add($"{Label}.Awake");
        protected override void OnEnable() => Calls.Add($"{Label}.OnEnable");
        protected override void Start() => Calls.Add($"{Label}.Start");
        protected override void Update() => Calls.Add($"{Label}.Update");
        protected override void OnDestroy() => Calls.Add($"{Label}.OnDestroy");
    }

    [Fact]
    public void Runtime_object_goes_through_awake_enable_start_update_destroy()
    {
        using var t = new TestWorld();
        Recorder.Calls.Clear();
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        t.Step();
        EngineObject.Destroy(go);
        Assert.False(go.IsDestroyed);
        t.Step();
        Assert.True(go.IsDestroyed);
        Assert.False(r.IsAlive());
        Assert.Equal(new[] { ".Awake", ".OnEnable", ".Start", ".Update", ".Update", ".OnDestroy" }, Recorder.Calls);
    }
}
