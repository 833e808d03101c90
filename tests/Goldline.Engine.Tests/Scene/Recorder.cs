namespace Goldline.Engine.Tests.SceneGraph;

/// <summary>The calls of the test's behaviours, in order, as "label.Callback". One journal per test thread,
/// so behaviours record even from <c>Awake</c>, before a test could hand them anything.</summary>
public static class Journal
{
    [ThreadStatic] private static List<string>? t_lines;

    public static List<string> Lines => t_lines ??= new List<string>();

    public static void Add(string line) => Lines.Add(line);

    public static void Clear() => Lines.Clear();

    /// <summary>The lines that start with "<paramref name="label"/>.".</summary>
    public static List<string> Of(string label) => Lines.Where(l => l.StartsWith(label + ".", StringComparison.Ordinal)).ToList();
}

/// <summary>Records every lifecycle callback. The label is the object's name.</summary>
public class Recorder : Behaviour
{
    protected void Note(string what) => Journal.Add($"{Name}.{what}");

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void FixedUpdate() => Note("FixedUpdate");
    protected override void Update() => Note("Update");
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
    protected override void OnApplicationPause(bool pause) => Note($"Pause({pause})");
    protected override void OnApplicationQuit() => Note("Quit");
}
