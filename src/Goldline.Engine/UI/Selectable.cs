namespace Goldline.Engine.UI;

public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Selected,
    Disabled,
}

public enum Transition
{
    None,

    /// <summary>The target graphic is tinted by the colour of the state (<see cref="ColorBlock"/>).</summary>
    ColorTint,
}

/// <summary>The tints of a selectable's states and how fast it fades between them (real time).</summary>
[Serializable]
public struct ColorBlock
{
    public Color NormalColor;
    public Color HighlightedColor;
    public Color PressedColor;
    public Color SelectedColor;
    public Color DisabledColor;

    /// <summary>Multiplies every state colour (values above 1 brighten).</summary>
    public float ColorMultiplier;

    /// <summary>Seconds of real time a change of state takes.</summary>
    public float FadeDuration;

    public static ColorBlock Default => new()
    {
        NormalColor = Color.White,
        HighlightedColor = new Color(0.96f, 0.96f, 0.96f),
        PressedColor = new Color(0.78f, 0.78f, 0.78f),
        SelectedColor = new Color(0.96f, 0.96f, 0.96f),
        DisabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        ColorMultiplier = 1f,
        FadeDuration = 0.1f,
    };

    public readonly Color ColorOf(SelectionState state) => state switch
    {
        SelectionState.Highlighted => HighlightedColor,
        SelectionState.Pressed => PressedColor,
        SelectionState.Selected => SelectedColor,
        SelectionState.Disabled => DisabledColor,
        _ => NormalColor,
    };
}

/// <summary>
/// Base of the controls the player interacts with (buttons, toggles, sliders). It tracks whether the
/// pointer is over it, pressed on it, and whether it is selected, and shows the state by tinting its
/// <see cref="TargetGraphic"/>. A selectable is interactable when <see cref="Interactable"/> is set and the
/// canvas groups above it allow it. The selected control receives Enter/Space/arrows; see <see cref="SelectOnPress"/>.
/// Subclasses override the pointer methods and call the base.
/// </summary>
public class Selectable : UiBehaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, ISelectHandler, IDeselectHandler
{
    [SerializeField] private bool _interactable = true;
    [SerializeField] private Transition _transition = Transition.ColorTint;
    [SerializeField] private ColorBlock _colors = ColorBlock.Default;
    [SerializeField] private Graphic? _targetGraphic;
    [SerializeField] private bool _selectOnPress = true;

    private bool _lastInteractable = true;
    /// <summary>Where the UI system lists this control while it is enabled (-1: not listed; the UI system sets it).</summary>
    internal int UiSlot = -1;

    /// <summary>The pointer is over this control.</summary>
    protected bool IsPointerInside { get; private set; }

    /// <summary>The pointer was pressed on this control and is still held.</summary>
    protected bool IsPointerDown { get; private set; }

    /// <summary>This control is the event system's selected object.</summary>
    protected bool HasSelection { get; private set; }

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            if (!value && HasSelection && GameObject.World.FindSystem<UiSystem>() is { } ui && ui.SelectedGameObject == GameObject)
                ui.SetSelectedGameObject(null);
            OnInteractableChanged();
        }
    }

    public Transition Transition
    {
        get => _transition;
        set { _transition = value; EvaluateAndTransition(instant: true); }
    }

    public ColorBlock Colors
    {
        get => _colors;
        set { _colors = value; EvaluateAndTransition(instant: true); }
    }

    /// <summary>The graphic tinted by the state colours (when null: the graphic on this object).</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic;
        set { _targetGraphic = value; EvaluateAndTransition(instant: true); }
    }

    /// <summary>A press with the pointer selects the control (so the keyboard then drives it). Sliders do;
    /// buttons and toggles do not, so that Space or Enter pressed later for the game does not press the last
    /// button clicked again — call <see cref="Select"/> to make a button the one Enter confirms.</summary>
    public bool SelectOnPress
    {
        get => _selectOnPress;
        set => _selectOnPress = value;
    }

    /// <summary>The state shown now.</summary>
    public SelectionState CurrentSelectionState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (IsPointerDown) return SelectionState.Pressed;
            if (HasSelection) return SelectionState.Selected;
            if (IsPointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    /// <summary>Interactable itself and allowed by the canvas groups above it.</summary>
    public virtual bool IsInteractable() => _interactable && CanvasGroup.AllowsInteraction(GameObject);

    /// <summary>Makes this the selected object (it receives keyboard submit and moves).</summary>
    public virtual void Select()
    {
        if (!IsActive() || !IsInteractable()) return;
        GameObject.World.GetSystem<UiSystem>().SetSelectedGameObject(GameObject);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        IsPointerInside = true;
        EvaluateAndTransition(false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        IsPointerInside = false;
        EvaluateAndTransition(false);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        if (IsInteractable() && _selectOnPress) eventData.System.SetSelectedGameObject(GameObject);
        IsPointerDown = true;
        EvaluateAndTransition(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        IsPointerDown = false;
        EvaluateAndTransition(false);
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
        HasSelection = true;
        EvaluateAndTransition(false);
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
        HasSelection = false;
        EvaluateAndTransition(false);
    }

    /// <summary>Shows the current state.</summary>
    protected void EvaluateAndTransition(bool instant)
    {
        if (!IsActive() && !instant) return;
        DoStateTransition(CurrentSelectionState, instant);
    }

    /// <summary>Shows <paramref name="state"/> on the target graphic (fading over the colour block's duration
    /// unless <paramref name="instant"/>).</summary>
    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        if (_transition != Transition.ColorTint) return;
        var g = _targetGraphic ?? GetComponent<Graphic>();
        if (!g.IsAlive()) return;
        var c = _colors.ColorOf(state) * _colors.ColorMultiplier;
        g.CrossFadeColor(c, instant ? 0f : _colors.FadeDuration, ignoreTimeScale: true, useAlpha: true);
    }

    /// <summary>Called when <see cref="Interactable"/> (or a canvas group above) changes.</summary>
    protected virtual void OnInteractableChanged() => EvaluateAndTransition(false);

    /// <summary>Every frame by the UI system: notices a change of interactability from canvas groups.</summary>
    internal virtual void Poll(double realTime)
    {
        bool now = IsInteractable();
        if (now != _lastInteractable)
        {
            _lastInteractable = now;
            if (!now && HasSelection) GameObject.World.GetSystem<UiSystem>().SetSelectedGameObject(null);
            OnInteractableChanged();
        }
    }

    internal override void OnEnableInternal()
    {
        GameObject.World.GetSystem<UiSystem>().Register(this);
        _lastInteractable = IsInteractable();
        var ui = GameObject.World.FindSystem<UiSystem>();
        HasSelection = ui is not null && ui.SelectedGameObject == GameObject;
        DoStateTransition(CurrentSelectionState, instant: true);
    }

    internal override void OnDisableInternal()
    {
        if (UiSlot >= 0) GameObject.World.GetSystem<UiSystem>().Unregister(this);
        IsPointerInside = false;
        IsPointerDown = false;
        HasSelection = false;
        var g = _targetGraphic ?? GetComponent<Graphic>();
        if (g.IsAlive() && _transition == Transition.ColorTint) g.CrossFadeColor(Color.White, 0f, true);
    }
}
