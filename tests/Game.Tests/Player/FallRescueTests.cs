using Game.Tests.Dungeon;

namespace Game.Tests.PlayerTests;

/// <summary>A player who walked out through a broken wall onto nothing is set back inside his room.</summary>
public sealed class FallRescueTests
{
    [Theory]
    [InlineData(1f, 0f)]   // out past the +x wall
    [InlineData(-1f, 0f)]  // out past the -x wall
    [InlineData(0f, 1f)]   // out past the +z wall
    [InlineData(0.3f, -1f)]
    public void A_player_fallen_below_the_rooms_stands_again_just_inside_his_room(float ax, float az)
    {
        using var f = new DungeonFixture(5, 5, 2, 2);
        var room = f.Gen.CurrentRoom!;
        var c = room.Transform.Position;
        var outside = c + new Vector3(ax * (room.size.X / 2 + 2f), -30f, az * (room.size.Y / 2 + 2f));
        f.PutPlayer(outside);
        f.Frames();

        var at = f.Player.Transform.Position;
        Assert.True(room.CheckIfInside(at, 0.5f), $"{at} not inside {room.SceneObject.Name}");
        Assert.InRange(at.Y, c.Y, c.Y + 0.5f);
        // Near where he went out, not dropped in the middle of the room.
        if (ax != 0) Assert.Equal(MathF.Sign(ax), MathF.Sign(at.X - c.X));
        if (az != 0) Assert.Equal(MathF.Sign(az), MathF.Sign(at.Z - c.Z));
        Assert.Equal(1, f.Host.Counters.Get("fallRescues"));
        Assert.True(f.Host.Console.Contains("The player fell out of " + room.SceneObject.Name));
    }

    [Theory]
    [InlineData(Player.States.normal, -1f)]        // lying on the floor after a landing: not a fall
    [InlineData(Player.States.flying, -30f)]       // the flight moves him itself
    [InlineData(Player.States.standing_up, -30f)]
    public void Heights_above_the_limit_and_other_states_are_left_alone(Player.States state, float y)
    {
        using var f = new DungeonFixture(5, 5, 2, 2);
        var c = f.Gen.CurrentRoom!.Transform.Position;
        f.Player._state = state;
        f.Player.startPos = f.Player.endPos = c + new Vector3(0, y, 0);
        f.Player.flyTime = f.Player.standingUpTime = 100f;
        f.PutPlayer(c + new Vector3(0, y, 0));
        f.Frames();
        Assert.Equal(0, f.Host.Counters.Get("fallRescues"));
        Assert.True(f.Player.Transform.Position.Y < c.Y - 0.5f);
    }
}
