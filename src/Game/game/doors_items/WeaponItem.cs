/// <summary>A pick-up that hands the player a weapon and rounds.</summary>
public sealed class WeaponItem : CollectableItem
{
    public Player.weaponType _type = Player.weaponType.Gun;
    public int _ammo = 10;

    public override void Collect()
    {
        Player.Instance?.PickWeapon(_type, _ammo);
        Counters.Count("weaponsPicked");
        var gm = GameManager.Instance;
        if (gm != null && gm.TutorialMode) return;
        DungeonGenerator.Instance?.CollectedItem(false);
    }
}
