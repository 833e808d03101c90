/*
 * Holds a warmed-up world to zero allocations per frame. Fifty objects carry Busy, whose
 * callbacks, repeating call, coroutines, message send and type search keep running while the world
 * steps. The test first steps past the one-time costs, then measures 120 frames twice: as a single
 * multi-frame step, and frame by frame with an unpause call before each.
 */
using System.Collections;
using Goldline.Engine.Tests.Support;

namespace Goldline.Engine.Tests.SceneGraph;

public class AllocationTests
{
    private sealed class Busy : Behaviour
    {
        /// <summary>
        /// Shared, so the waiting coroutine yields the same object on each pass; a new wait per
        /// pass would itself allocate and fail the measurement.
        /// </summary>
        private static readonly WaitForSeconds s_wait = new(0.05f);
        public int work;
        public Busy? found;
        protected override void Start()
        {
            InvokeRepeating(nameof(Tick), 0f, 0.1f);
            StartCoroutine(EveryFrame());
            StartCoroutine(Waiting());
        }
        protected override void FixedUpdate() => work++;
        protected override void Update() { work++; found = FindObjectOfType<Busy>(); }
        protected override void LateUpdate() => work++;
        private void Tick() { work++; GameObject.SendMessage(nameof(Ping)); }
        private void Ping() => work++;
        private IEnumerator EveryFrame() { while (true) { work++; yield return null; } }
        private IEnumerator Waiting() { while (true) { yield return s_wait; work++; } }
    }

    [Fact]
    public void A_steady_frame_allocates_nothing()
    {
        using var t = new TestWorld(1f / 60f);
        for (int i = 0; i < 50; i++)
        {
            var go = new GameObject("unit" + i);
            go.AddComponent<Busy>();
            if (i % 10 == 0) new GameObject("child").Transform.SetParent(go.Transform);
        }
        t.Step(300); // warm up: starts, first calls, lists grown, methods compiled

        long allocated = AllocationMeter.Measure(() => t.Step(120));
        Assert.Equal(0, allocated);

        // The app's loop tells the world every frame whether it is in the background.
        Assert.Equal(0, AllocationMeter.Measure(() =>
        {
            for (int i = 0; i < 120; i++)
            {
                t.World.SetPaused(false);
                t.Step();
            }
        }));
    }
}
