namespace Tovrik.ExperienceSystem;

/// <summary>One kind of reward in a reward table: what it is called, looks like and weighs in the draw.</summary>
[Serializable]
public sealed class RewardData
{
    private int _id;
    private Sprite? _icon;
    private string? _name;
    private string? _description;
    private int _amount;
    private int _exchange;
    private int _score = 1;

    public RewardData() { }

    public RewardData(int id, string? name, string? description, int amount, int exchange, int score, Sprite? icon = null)
    {
        _id = id;
        _name = name;
        _description = description;
        _amount = amount;
        _exchange = exchange;
        _score = Math.Clamp(score, 0, 100);
        _icon = icon;
    }

    public int Id => _id;
    public string? Description => _description;
    public int Amount => _amount;
    public string? Name => _name;
    /// <summary>Drop rate: the weight in the random draw (0 to 100).</summary>
    public int Score => _score;
    public int Exchange => _exchange;
    public Sprite? Icon => _icon;
}
