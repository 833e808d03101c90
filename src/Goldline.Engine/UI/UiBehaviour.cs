namespace Goldline.Engine.UI;

/// <summary>Base of the UI components: a behaviour that lives on an object with a <see cref="UI.RectTransform"/>.</summary>
public abstract class UiBehaviour : Behaviour
{
    /// <summary>The object's layout rectangle. A UI component on an object without one is a set-up error.</summary>
    public RectTransform RectTransform => GameObject.RectTransform
        ?? throw new InvalidOperationException($"'{GameObject.Name}' has no RectTransform; create UI objects with UiFactory or new GameObject(name, typeof(RectTransform)).");

    /// <summary>Enabled, on an active object, not destroyed.</summary>
    public bool IsActive() => IsActiveAndEnabled;
}
