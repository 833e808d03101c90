using System.Numerics;
using Goldline.Engine.Collections;
using Goldline.Engine.Rendering;

namespace Goldline.Engine.UI;

/// <summary>
/// The UI of one world: it lays the canvases out, turns the mouse (the first touch) and the keyboard into
/// UI events on the topmost raycast target at the start of every frame, animates selectable tints, and
/// builds the UI draw list for the backend. Created with the first canvas; <see cref="Current"/> is the
/// running world's.
/// <para>Pointer events: enter/exit (to every object from the hit object up), down, up and click (with a
/// click count), initialize-potential-drag, begin-drag/drag/end-drag once the pointer moved
/// <see cref="DragThreshold"/> pixels, drop and scroll; each goes to the first object up the hierarchy
/// that handles it. A drag that starts on an object other than the pressed one cancels the click.
/// Keyboard events go to <see cref="SelectedGameObject"/>: submit (Enter, Space), cancel (Escape), move
/// (arrows, repeating while held).</para>
/// </summary>
public sealed partial class UiSystem : WorldSystem, IUiDrawSource
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _ordered = new();
    private readonly Registry<Selectable, SelectableSlot> _selectables = new();
    private readonly List<Graphic> _fading = new();
    private readonly List<HitEntry> _hits = new();
    private int _serial;
    private InputSystem? _input;
    private RenderRegistry? _render;

    /// <summary>Runs right after input.</summary>
    public override int Order => -900;

    /// <summary>Places the lists of canvases, fading graphics and hit-test entries have storage for: it grows only when
    /// more canvases are on (a unit's health bar first shown, say) than ever before.</summary>
    internal int Room => _canvases.Capacity + _ordered.Capacity + _fading.Capacity + _hits.Capacity;

    /// <summary>The UI system of the running world.</summary>
    public static UiSystem Current => World.Current.GetSystem<UiSystem>();

    /// <summary>Pixels the pointer must move while pressed before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Presses on the same object closer than this (seconds, real time) count up the click count.</summary>
    public float MultiClickTime { get; set; } = 0.3f;

    /// <summary>Send submit, cancel and move events from the keyboard to the selected object.</summary>
    public bool SendNavigationEvents { get; set; } = true;

    /// <summary>Seconds an arrow key is held before it repeats, and between repeats.</summary>
    public float MoveRepeatDelay { get; set; } = 0.5f;

    public float MoveRepeatRate { get; set; } = 0.1f;

    public IReadOnlyList<Canvas> Canvases => _canvases;

    protected internal override void OnCreated()
    {
        _render = World.GetSystem<RenderRegistry>();
        _render.UiSource = this;
        _input = World.GetSystem<InputSystem>();
        _pointer = new PointerEventData(this);
        _axis = new AxisEventData(this);
        _base = new BaseEventData(this);
    }

    internal void Register(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        c.EnableSerial = ++_serial;
        _canvases.Add(c);
    }

    internal void Unregister(Canvas c) => _canvases.Remove(c);

    internal void Register(Selectable s) => _selectables.Add(s);

    internal void Unregister(Selectable s) => _selectables.Remove(s);

    private struct SelectableSlot : ISlot<Selectable>
    {
        public static ref int Of(Selectable s) => ref s.UiSlot;
    }

    internal void AddFading(Graphic g) => _fading.Add(g);

    protected internal override void BeginFrame()
    {
        Layout(null);
        ProcessPointer();
        ProcessKeyboard();
    }

    protected internal override void EndFrame()
    {
        var time = World.Time;
        double now = time.UnscaledTime;
        for (int i = _selectables.Count - 1; i >= 0; i--)
        {
            if (i >= _selectables.Count) continue;
            var s = _selectables[i];
            if (s.IsDestroyed) { Unregister(s); continue; }
            try { s.Poll(now); }
            catch (Exception e) { Debug.LogException(e, $"The control '{s.Name}' failed"); }
        }
        float scaled = time.FrameDeltaTime, real = time.UnscaledDeltaTime;
        for (int i = _fading.Count - 1; i >= 0; i--)
        {
            var g = _fading[i];
            if (g.IsDestroyed || !g.TickFade(scaled, real))
            {
                if (g.IsDestroyed) g.ForgetFade();
                _fading[i] = _fading[^1];
                _fading.RemoveAt(_fading.Count - 1);
            }
        }
    }

    public override void Dispose()
    {
        if (_render is not null && ReferenceEquals(_render.UiSource, this)) _render.UiSource = null;
    }

    // ---- layout and drawing -------------------------------------------------------------------

    private struct HitEntry
    {
        public Graphic Graphic;
        public Rect Rect;
        public Rect Clip;
        public bool HasClip;
        public bool Blocks;
    }

    private struct WalkState
    {
        public float Alpha;
        public bool Blocks;
        public bool HasClip;
        public Rect Clip;
    }

    /// <summary>Appends this world's canvases to <paramref name="list"/> (the caller clears it): world-space
    /// canvases first, then screen-space ones in ascending sort order.</summary>
    public void BuildDrawList(UiDrawList list) => Layout(list);

    /// <summary>Lays out every canvas and rebuilds the hit list; with a list, also emits the drawing.</summary>
    private void Layout(UiDrawList? list)
    {
        OrderCanvases();
        _hits.Clear();
        var measurer = _render!.TextMeasurer;
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < _ordered.Count; i++)
            {
                var canvas = _ordered[i];
                bool world = canvas.IsWorldSpace;
                if (world != (pass == 0)) continue;
                if (world && list is null) continue;
                if (!canvas.IsActiveAndEnabled || canvas.GameObject.RectTransform is not { } root) continue;
                UiCanvasBatch? batch = null;
                if (list is not null)
                {
                    batch = list.NewBatch();
                    batch.WorldSpace = world;
                    batch.SortOrder = canvas.SortOrder;
                    if (world) batch.WorldMatrix = canvas.CanvasToWorldMatrix;
                }
                var frame = canvas.ApplyRootLayout();
                var state = new WalkState { Alpha = 1f, Blocks = true };
                Visit(root, frame, state, batch, measurer, hitTest: !world);
            }
        }
    }

    private void OrderCanvases()
    {
        _ordered.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c.IsDestroyed || !c.IsRootCanvas) continue;
            // Insertion by (sort order, enable order): stable and allocation-free.
            int j = _ordered.Count;
            _ordered.Add(c);
            while (j > 0 && Before(c, _ordered[j - 1])) { _ordered[j] = _ordered[j - 1]; j--; }
            _ordered[j] = c;
        }
    }

    private static bool Before(Canvas a, Canvas b)
        => a.SortOrder != b.SortOrder ? a.SortOrder < b.SortOrder : a.EnableSerial < b.EnableSerial;

    private void Visit(RectTransform rt, in LayoutFrame frame, WalkState state, UiCanvasBatch? batch, ITextMeasurer measurer, bool hitTest)
    {
        var go = rt.GameObject;
        var comps = go.ComponentList;
        Graphic? graphic = null;
        RectMask? mask = null;
        bool hasShadow = false;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            switch (c)
            {
                case CanvasGroup g when g.Enabled:
                    if (g.IgnoreParentGroups) { state.Alpha = g.Alpha; state.Blocks = g.BlocksRaycasts; }
                    else { state.Alpha *= g.Alpha; state.Blocks &= g.BlocksRaycasts; }
                    break;
                case Graphic gr when gr.Enabled && graphic is null:
                    graphic = gr;
                    break;
                case RectMask m when m.Enabled:
                    mask = m;
                    break;
                case Shadow s when s.Enabled:
                    hasShadow = true;
                    break;
            }
        }

        // Graphics wholly outside the clip are neither drawn nor hit (their children may still show).
        if (graphic is not null && state.HasClip && !frame.CanvasRect.Overlaps(state.Clip)) graphic = null;
        if (graphic is not null)
        {
            if (batch is not null && state.Alpha > 0f)
            {
                var color = graphic.Color * graphic.Tint;
                color = color with { A = color.A * state.Alpha };
                if (hasShadow) EmitShadows(comps, graphic, batch.Commands, frame, color, measurer);
                graphic.Populate(batch.Commands, frame, color, Vector2.Zero, measurer);
            }
            if (hitTest)
                _hits.Add(new HitEntry { Graphic = graphic, Rect = frame.CanvasRect, Clip = state.Clip, HasClip = state.HasClip, Blocks = state.Blocks });
        }

        var children = rt.ChildList;
        if (children.Count == 0) return;
        if (mask is not null)
        {
            var r = frame.CanvasRect;
            var pad = mask.Padding * MathF.Abs(frame.Scale.X);
            r = new Rect(r.X - pad, r.Y - pad, MathF.Max(0f, r.Width + 2 * pad), MathF.Max(0f, r.Height + 2 * pad));
            state.Clip = state.HasClip ? Rect.Intersect(state.Clip, r) : r;
            state.HasClip = true;
            batch?.Commands.Add(new UiDrawCommand { Kind = UiDrawKind.PushClip, X = state.Clip.X, Y = state.Clip.Y, Width = state.Clip.Width, Height = state.Clip.Height, Color = Color.White });
        }
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i] is not RectTransform child) continue;
            var cgo = child.GameObject;
            if (!cgo.ActiveSelf || cgo.IsDestroyed) continue;
            var childFrame = child.ApplyLayout(frame);
            Visit(child, childFrame, state, batch, measurer, hitTest);
        }
        if (mask is not null) batch?.Commands.Add(new UiDrawCommand { Kind = UiDrawKind.PopClip });
    }

    private static void EmitShadows(List<Component> comps, Graphic graphic, List<UiDrawCommand> into, in LayoutFrame frame, Color color, ITextMeasurer measurer)
    {
        var scale = Graphic.AbsScale(frame);
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Shadow s || !s.Enabled || s.IsDestroyed) continue;
            var c = s.EffectColor;
            if (s.UseGraphicAlpha) c = c with { A = c.A * color.A };
            var d = s.EffectDistance * scale;
            if (s.Outline)
            {
                graphic.Populate(into, frame, c, new Vector2(d.X, d.Y), measurer);
                graphic.Populate(into, frame, c, new Vector2(-d.X, d.Y), measurer);
                graphic.Populate(into, frame, c, new Vector2(d.X, -d.Y), measurer);
                graphic.Populate(into, frame, c, new Vector2(-d.X, -d.Y), measurer);
            }
            else graphic.Populate(into, frame, c, d, measurer);
        }
    }

    // ---- hit testing --------------------------------------------------------------------------

    /// <summary>The topmost raycast-target graphic at a screen point (respecting clipping, canvas groups
    /// and raycast filters), or null. Uses the layout of the start of this frame.</summary>
    public Graphic? Raycast(Vector2 screen)
    {
        var hits = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_hits);
        for (int i = hits.Length - 1; i >= 0; i--)
            if (Accepts(hits[i], screen)) return hits[i].Graphic;
        return null;
    }

    /// <summary>Every raycast-target graphic at a screen point, topmost first.</summary>
    public void RaycastAll(Vector2 screen, List<Graphic> results)
    {
        results.Clear();
        for (int i = _hits.Count - 1; i >= 0; i--)
            if (Accepts(_hits[i], screen)) results.Add(_hits[i].Graphic);
    }

    private static bool Accepts(in HitEntry h, Vector2 p)
    {
        var g = h.Graphic;
        if (!h.Blocks || !g.RaycastTarget || g.IsDestroyed || !g.IsActiveAndEnabled) return false;
        if (!h.Rect.Contains(p) || (h.HasClip && !h.Clip.Contains(p))) return false;
        if (!g.IsRaycastLocationValid(p)) return false;
        for (Transform? t = g.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.ComponentList;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is ICanvasRaycastFilter f && (comps[i] is not Behaviour b || b.Enabled) && !f.IsRaycastLocationValid(p)) return false;
            }
        }
        return true;
    }
}
