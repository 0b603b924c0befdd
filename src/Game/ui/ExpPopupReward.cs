/// <summary>One reward row of the experience popup: the reward's picture and the amount summed over the levels gained.</summary>
public sealed class ExpPopupReward : Behaviour
{
    private Image? _icon;
    private Text? _amount;
    private bool _special;
    private int _id;
    private int _currentAmount;

    public Image? IconImage { get => _icon; set => _icon = value; }
    public Text? AmountText { get => _amount; set => _amount = value; }
    /// <summary>The reward's name (and, for a special one, that it is special).</summary>
    public Text? NameText { get; set; }
    public bool Special => _special;
    public int Id => _id;
    public int CurrentAmount => _currentAmount;

    public void Setup(int id, bool special, Sprite? icon, int amount)
    {
        _id = id;
        _special = special;
        if (_icon != null) _icon.Sprite = icon;
        _currentAmount = amount;
        RefreshAmount();
    }

    public void AddAmount(int amount)
    {
        _currentAmount += amount;
        RefreshAmount();
    }

    private void RefreshAmount()
    {
        if (_amount != null) _amount.Value = _currentAmount.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
