/*
 * Opens the real level scene and checks the layout other code relies on: the number of ways of
 * each type, how they are linked, and where the camera stands.
 */
using Engine;

namespace Game.Tests.Battle;

public sealed class LevelSceneTests
{
    [Fact]
    public void The_level_scene_has_the_way_counts_the_configuration_is_checked_against_and_every_far_way_leads_to_a_near_way()
    {
        using var game = new BattleFixture(BattleFixture.Config(new[] { BattleFixture.Entry(1, (1, 0, 3)) }));
        game.ToMainScreen();
        var ways = game.World.FindAll<Way>().ToList();
        Assert.Equal(LevelSceneLayout.FarWays, ways.Count(w => w.Type == WayType.Far));
        Assert.Equal(LevelSceneLayout.NearWays, ways.Count(w => w.Type == WayType.Near));
        Assert.All(ways.Where(w => w.Type == WayType.Far), w => Assert.Equal(WayType.Near, w.NextWay!.Type));
        Assert.All(ways.Where(w => w.Type == WayType.Near), w => Assert.Null(w.NextWay));
        // Zombies enter at the last waypoint and walk down to index 0, so the end marker has to
        // sit there for the arrival to be reported.
        Assert.All(ways, w => Assert.Equal(WaypointType.End, w.waypoints[0].type));
        // The camera sits behind and above the player, looking down the road.
        var camera = game.Level.Camera.Transform;
        var player = game.World.FindFirst<PlayerController>()!.Transform.Position;
        Assert.True(camera.Position.Z < player.Z && camera.Position.Y > 2);
        Assert.True(camera.Forward.Z > 0.8f);
    }
}
