/// <summary>
/// A menu button: clicked by the pointer or by Submit (Enter, a gamepad's south button) while
/// selected. <see cref="Sideways"/> lets a row take left and right itself (a level choice, an
/// option), answering whether it used the move.
/// </summary>
public sealed class MenuButton : Selectable, IPointerClickHandler
{
    public DesignerEvent OnClick { get; set; } = new();
    public Text? Label { get; set; }
    [NonSerialized] private Func<int, bool>? _sideways;

    public Func<int, bool>? Sideways { get => _sideways; set => _sideways = value; }

    // A pointer moved onto the row takes the selection, so one band shows what Enter would press;
    // one resting where a menu opens does not.
    public override void OnPointerEnter(PointerEventData e)
    {
        base.OnPointerEnter(e);
        if (e.Delta != Vector2.Zero && IsInteractable() && Navigable) Select();
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (e.Button == 0) Press();
    }

    public override void OnSubmit() => Press();

    public override bool OnMove(MoveDirection direction)
    {
        if (_sideways is null || !IsInteractable()) return false;
        int sign = direction == MoveDirection.Left ? -1 : direction == MoveDirection.Right ? 1 : 0;
        return sign != 0 && _sideways(sign);
    }

    public void Press()
    {
        if (!IsInteractable()) return;
        Counters.Count("menuActions");
        OnClick.Invoke();
    }
}
