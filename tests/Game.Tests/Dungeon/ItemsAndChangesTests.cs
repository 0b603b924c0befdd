/*
 * Follows items from the copies the generator makes at start, through the rooms they are given to,
 * to CollectedItem. A room's itemIndex points into ItemInstances, and CollectedItem acts on the
 * player's current room, so a test sets that index first to choose what is taken. The last test
 * follows a room behind a door instead: it must stay as it is while shown and may change once
 * hidden.
 */
namespace Game.Tests.Dungeon;

public sealed class ItemsAndChangesTests
{
    private static DungeonFixture WithItems(out List<(int Collected, int Total)> picked)
    {
        var item = SceneObject.CreateTemplate("Idol").AddComponent<KeyItem>();
        var weapon = SceneObject.CreateTemplate("Pipe").AddComponent<CollectableItem>();
        var f = new DungeonFixture(5, 5, 2, 2, configure: g => { g._itemsDatabase = [item]; g._weaponsDatabase = [weapon]; });
        // A lambda cannot capture an out parameter, so the handler fills a local list that is
        // handed out afterwards.
        var log = new List<(int, int)>();
        f.Gen.OnItemPicked += (c, t) => log.Add((c, t));
        picked = log;
        Assert.Equal(1, f.Gen.ItemsNeeded); // no settings asset in this fixture: one item
        return f;
    }

    [Fact]
    public void Item_copies_are_made_inactive_one_per_needed_item_then_one_per_weapon()
    {
        using var f = WithItems(out _);
        // Key items come first and weapons after them, so index 0 is Idol and index 1 is Pipe; the
        // next test relies on that order.
        Assert.Equal(2, f.Gen.ItemInstances.Count);
        Assert.Equal([0, 1], f.Gen.ItemInstances.Select(i => i.index));
        Assert.Equal("Idol", f.Gen.ItemInstances[0].item.Name);
        Assert.Equal("Pipe", f.Gen.ItemInstances[1].item.Name);
        // Two item rooms were handed out at start, both away from the player.
        var itemRooms = f.Gen.dungeon.Cast<Room>().Where(r => r.itemIndex >= 0).ToList();
        Assert.InRange(itemRooms.Count, 1, 2);
        Assert.All(itemRooms, r => Assert.DoesNotContain(f.Gen.CurrentRoom, r.connectedRooms));
    }

    [Fact]
    public void Weapon_counts_without_announcing_or_winning_and_the_next_key_wins()
    {
        using var f = WithItems(out var picked);
        var room = f.Gen.CurrentRoom!;
        room.itemIndex = 1;
        f.Gen.CollectedItem(false);
        Assert.Equal(1, f.Player.collectedItems);
        Assert.Empty(picked);
        Assert.True(f.Gen.ItemInstances[1].collected);
        Assert.True(room.itemCollected);

        room.itemIndex = 0;
        f.Gen.CollectedItem(true);
        // The weapon taken before is included in the count, so the event reports 2 collected
        // against a total of 1.
        Assert.Equal([(2, 1)], picked);
        Assert.True(f.Gen.ItemInstances[0].collected);
    }

    [Fact]
    public void Collection_short_of_the_target_gives_an_item_to_a_far_hidden_room()
    {
        var item = SceneObject.CreateTemplate("Idol").AddComponent<KeyItem>();
        // No puzzle rooms means no room holds an item at start, so the one found later must come
        // from CollectedItem.
        using var f = new DungeonFixture(5, 5, 2, 2, configure: g => { g._itemsDatabase = [item, item]; g.puzzleRoomsCount = 0; });
        // Fixture has no settings asset: one item is needed, so make the target larger by hand.
        typeof(DungeonGenerator).GetField("_itemsNeeded", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(f.Gen, 3);
        Assert.DoesNotContain(f.Gen.dungeon.Cast<Room>(), r => r.itemIndex >= 0);
        f.Gen.CollectedItem(true);
        var given = Assert.Single(f.Gen.dungeon.Cast<Room>(), r => r.itemIndex >= 0);
        Assert.False(given.visualized);
        Assert.DoesNotContain(f.Gen.CurrentRoom, given.connectedRooms);
    }

    [Fact]
    public void Room_behind_a_door_can_come_back_changed_after_it_was_out_of_sight()
    {
        // Thirty changes on nine rooms make it very likely that the watched room is picked once
        // hidden.
        using var f = new DungeonFixture(3, 3, configure: g => g.changedRoomsMinMax = new Vector2Int(30, 31));
        var here = f.Room(1, 1);
        var door = here.doors[2]!;
        door.exists = true;
        var there = f.Room(2, 1);
        var before = there.size;
        // The door's -z side belongs to room1, here the centre room, so the player opens the door
        // without leaving his room.
        var nearDoor = door.Transform.TransformPoint(new Vector3(0, 0, -1));
        f.PutPlayer(nearDoor);
        f.Frames(60);
        Assert.True(there.visualized);
        f.Gen.ChangeDungeon();
        Assert.Equal(before, there.size); // shown: left alone
        f.PutPlayer(here.Transform.Position);
        f.Frames(90);
        Assert.False(there.visualized);
        f.Gen.ChangeDungeon();
        Assert.NotEqual(before, there.size);
        // Shown again, it is rebuilt to its new sides and still meets the door.
        f.PutPlayer(nearDoor);
        f.Frames(2);
        Assert.True(there.visualized);
        // Vertices 0 and 7 lie at the two ends of wall 0, so their distance shows that the mesh
        // was rebuilt and not just the stored size changed.
        float wall0 = there.walls[0].mesh.Vertices[7].X - there.walls[0].mesh.Vertices[0].X;
        Assert.Equal(there.size.Y, wall0, 4);
        var fromThere = there.Transform.Position + there.DoorLocalPosition(0);
        Assert.True(Vector3.Distance(door.Transform.Position, fromThere) < 1e-3f);
    }
}
