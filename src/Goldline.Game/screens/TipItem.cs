namespace Goldline.Game.Screens;

/// <summary>A tip in the tips list: it shows for a while, fades out and removes itself (real time, so it
/// also goes away while the game is frozen). Tips stack downwards in the order they came.</summary>
public sealed class TipItem : Behaviour
{
    public CanvasGroup? group;
    public float showSeconds = 2f;
    public float fadeSeconds = 0.4f;

    /// <summary>Distance between the tops of two tips in the list.</summary>
    public float pitch = 92f;

    private float _age;

    protected override void Update()
    {
        _age += Time.UnscaledDeltaTime;
        if (GameObject.RectTransform is { } rect) rect.AnchoredPosition = new Vector2(0f, Transform.GetSiblingIndex() * pitch);
        if (group.IsAlive() && _age > showSeconds) group.Alpha = Math.Clamp(1f - (_age - showSeconds) / fadeSeconds, 0f, 1f);
        if (_age >= showSeconds + fadeSeconds) Destroy(GameObject);
    }
}
