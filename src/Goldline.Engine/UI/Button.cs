namespace Goldline.Engine.UI;

/// <summary>
/// A push button: a left click (press and release on it, without a drag taking over) or Enter/Space while
/// it is selected raises <see cref="OnClick"/>, if it is active and interactable. Bind authored actions with
/// <c>OnClick.AddPersistentListener</c> (cloned with the panel) and run-time ones with
/// <c>OnClick.AddListener</c> (not cloned).
/// </summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    /// <summary>The click event type of buttons.</summary>
    public class ButtonClickedEvent : UiEvent { }

    [SerializeField] private ButtonClickedEvent _onClick = new();

    public Button() => SelectOnPress = false;

    private double _submitFlashEnd = -1;

    public ButtonClickedEvent OnClick
    {
        get => _onClick;
        set => _onClick = value ?? new ButtonClickedEvent();
    }

    /// <summary>Clicks the button from code (a bot, a test, a keyboard shortcut): the same checks as a click.</summary>
    public void Click() => Press();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        Press();
    }

    public virtual void OnSubmit(BaseEventData eventData)
    {
        Press();
        if (!IsActive() || !IsInteractable()) return;
        DoStateTransition(SelectionState.Pressed, false);
        _submitFlashEnd = GameObject.World.Time.UnscaledTime + Colors.FadeDuration;
    }

    private void Press()
    {
        if (!IsActive() || !IsInteractable()) return;
        _onClick.Invoke();
    }

    internal override void Poll(double realTime)
    {
        base.Poll(realTime);
        if (_submitFlashEnd >= 0 && realTime >= _submitFlashEnd)
        {
            _submitFlashEnd = -1;
            EvaluateAndTransition(false);
        }
    }
}
