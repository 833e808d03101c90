/*
 * Drives UI tests by scripting input and stepping a test world. The constructor builds the world,
 * sets its screen size and then creates one canvas, whose reference size equals the screen unless
 * the caller passes another. The pointer and key helpers write into the scripted input first and
 * step afterwards, so the change is in place when the frame runs. Draw builds the UI source's draw
 * list without stepping.
 */
using System.Numerics;
using Goldline.Engine.Rendering;
using Goldline.Engine.Tests.Support;
using Goldline.Engine.UI;

namespace Goldline.Engine.Tests.UI;

/// <summary>A test world with a screen-space canvas and helpers that drive the mouse.</summary>
internal sealed class UiTestKit : IDisposable
{
    public UiTestKit(int width = 1280, int height = 720, Vector2? reference = null)
    {
        T = new TestWorld();
        T.World.ScreenWidth = width;
        T.World.ScreenHeight = height;
        Canvas = UiFactory.CreateCanvas("Canvas", 0, reference ?? new Vector2(width, height));
        Root = Canvas.RectTransform;
    }

    public TestWorld T { get; }

    public Canvas Canvas { get; }

    public RectTransform Root { get; }

    public UiSystem Ui => T.World.GetSystem<UiSystem>();

    public ScriptedInput Input => T.Input;

    /// <summary>A plain raycast-target image at a canvas rectangle (top-left anchored).</summary>
    public Image Box(string name, Transform parent, float x, float y, float w, float h)
    {
        var img = UiFactory.CreateImage(name, parent, Color.White);
        img.RectTransform.Place(Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        return img;
    }

    public void Step(int frames = 1) => T.Step(frames);

    public void MoveTo(float x, float y, int frames = 1)
    {
        Input.MousePosition = new Vector2(x, y);
        Step(frames);
    }

    public void Press(float x, float y)
    {
        Input.MousePosition = new Vector2(x, y);
        Input.SetMouseButton(0, true);
        Step();
    }

    /// <summary>
    /// Leaves the mouse position alone, so the button comes up wherever the pointer was last put.
    /// </summary>
    public void Release()
    {
        Input.SetMouseButton(0, false);
        Step();
    }

    /// <summary>
    /// Takes two frames, one with the button down and one with it up, so the press and the release
    /// are not merged.
    /// </summary>
    public void Click(float x, float y)
    {
        Press(x, y);
        Release();
    }

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> in <paramref name="steps"/> frames, releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5, bool release = true)
    {
        Press(from.X, from.Y);
        for (int i = 1; i <= steps; i++)
        {
            // Counting from 1 makes the first move leave the start and the last reach the end: 0
            // to 100 in 5 steps gives 20, 40, 60, 80, 100.
            Input.MousePosition = Vector2.Lerp(from, to, i / (float)steps);
            Step();
        }
        if (release) Release();
    }

    public void Key(Key key)
    {
        Input.SetKey(key, true);
        Step();
        Input.SetKey(key, false);
        Step();
    }

    public UiDrawList Draw()
    {
        var list = new UiDrawList();
        T.World.GetSystem<RenderRegistry>().UiSource!.BuildDrawList(list);
        return list;
    }

    public void Dispose() => T.Dispose();
}
