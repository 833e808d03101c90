namespace Goldline.Game.UI;

/// <summary>
/// A standard button that also raises <see cref="OnLongPress"/> once when it is held for more than 0.5 s.
/// The ordinary click still comes when the finger is lifted over the button, long press or not. The hold is
/// timed on scaled game time, so while the game is frozen no long press fires.
/// </summary>
public class MyButton : Button
{
    [SerializeField] private ButtonClickedEvent my_onLongPress = new();

    private bool my_IsStartPress;
    private float my_currPointDownTime;
    public float my_longPressTiem = 0.5f;
    private bool my_longPressTrigger;

    public ButtonClickedEvent OnLongPress
    {
        get => my_onLongPress;
        set => my_onLongPress = value ?? new ButtonClickedEvent();
    }

    private float Now => (float)GameObject.World.Time.GameTime;

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        my_currPointDownTime = Now;
        my_IsStartPress = true;
        my_longPressTrigger = false;
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        my_IsStartPress = false;
    }

    public override void OnPointerExit(PointerEventData eventData)
    {
        base.OnPointerExit(eventData);
        my_IsStartPress = false;
    }

    protected override void Update()
    {
        if (!my_IsStartPress || my_longPressTrigger || !(Now > my_currPointDownTime + my_longPressTiem)) return;
        my_longPressTrigger = true;
        my_IsStartPress = false;
        my_onLongPress.Invoke();
    }
}
