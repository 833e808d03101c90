using System.Collections;

namespace Goldline.Game.UI;

/// <summary>
/// A button built on the selectable base with three events: <see cref="onClick"/> for a tap,
/// <see cref="OnDoubleClick"/> for the second tap of a double tap (by the event system's click count; its
/// first tap is a tap), and <see cref="onLongPress"/>, which fires 0.1 s into a press and then every 0.1 s
/// (at most once a frame) until the finger is lifted, even if it slid off the button meanwhile. Taps are
/// ignored while a long press is under way, and the release that ends a long press is not a tap. Enter or
/// Space on the selected button presses it and flashes its pressed state (on real time). Long presses are
/// timed on scaled game time: while the game is frozen none fires.
/// </summary>
public class NewButton : Selectable, IPointerClickHandler, ISubmitHandler
{
    public class ButtonClickedEvent : UiEvent { }

    public class ButtonLongPressEvent : UiEvent { }

    [SerializeField] private ButtonClickedEvent m_OnClick = new();
    [SerializeField] private ButtonLongPressEvent m_onLongPress = new();
    [SerializeField] private ButtonClickedEvent m_onDoubleClick = new();

    private bool my_isStartPress;
    private float my_curPointDownTime;
    public float my_longPressTime = 0.1f;
    private bool my_longPressTrigger;
    private float invokeTime;
    public float interval = 0.1f;

    /// <summary>The release that ended a long press: its click is swallowed.</summary>
    private bool _releasedFromLongPress;

    public NewButton() => SelectOnPress = false;

    public ButtonClickedEvent onClick
    {
        get => m_OnClick;
        set => m_OnClick = value ?? new ButtonClickedEvent();
    }

    public ButtonLongPressEvent onLongPress
    {
        get => m_onLongPress;
        set => m_onLongPress = value ?? new ButtonLongPressEvent();
    }

    public ButtonClickedEvent OnDoubleClick
    {
        get => m_onDoubleClick;
        set => m_onDoubleClick = value ?? new ButtonClickedEvent();
    }

    /// <summary>A long press is under way.</summary>
    public bool IsLongPressing => my_longPressTrigger;

    private float Now => (float)GameObject.World.Time.GameTime;

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        my_curPointDownTime = Now;
        my_isStartPress = true;
        my_longPressTrigger = false;
        _releasedFromLongPress = false;
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        _releasedFromLongPress = my_longPressTrigger;
        my_isStartPress = false;
        my_longPressTrigger = false;
    }

    public override void OnPointerExit(PointerEventData eventData)
    {
        base.OnPointerExit(eventData);
        my_isStartPress = false;
    }

    protected override void Update()
    {
        float now = Now;
        if (my_isStartPress && !my_longPressTrigger && now > my_curPointDownTime + my_longPressTime)
        {
            my_longPressTrigger = true;
            my_isStartPress = false;
            invokeTime = now;
            m_onLongPress.Invoke();
        }
        if (my_longPressTrigger && now - invokeTime >= interval)
        {
            invokeTime = now;
            m_onLongPress.Invoke();
        }
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (my_longPressTrigger || _releasedFromLongPress)
        {
            _releasedFromLongPress = false;
            return;
        }
        switch (eventData.ClickCount)
        {
            case 1: m_OnClick.Invoke(); break;
            case 2: m_onDoubleClick.Invoke(); break;
        }
    }

    /// <summary>Raises <see cref="onClick"/> when the button is active and interactable.</summary>
    public void Press()
    {
        if (!IsActive() || !IsInteractable()) return;
        m_OnClick.Invoke();
    }

    public virtual void OnSubmit(BaseEventData eventData)
    {
        Press();
        if (!IsActive() || !IsInteractable()) return;
        DoStateTransition(SelectionState.Pressed, false);
        StartCoroutine(OnFinishSubmit());
    }

    /// <summary>Holds the pressed look for the colour fade's duration of real time, then shows the current state.</summary>
    private IEnumerator OnFinishSubmit()
    {
        float fadeTime = Colors.FadeDuration;
        float elapsed = 0f;
        while (elapsed < fadeTime)
        {
            elapsed += GameObject.World.Time.UnscaledDeltaTime;
            yield return null;
        }
        DoStateTransition(CurrentSelectionState, false);
    }
}
