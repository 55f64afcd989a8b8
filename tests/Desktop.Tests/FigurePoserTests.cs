/*
 * Checks figure poses by where single joints land in the figure's own space. JointAt takes a
 * design from the catalogue, poses it for a state and a time, turns the pose into joint matrices
 * and returns one joint's translation. The tests compare these points, with Y as height and Z as
 * the forward direction, against fixed bounds or against another state or design. The last tests
 * leave posing aside and check the catalogue itself: its keys, designs and skins.
 */
using System.Numerics;
using Engine;

namespace Desktop.Tests;

public sealed class FigurePoserTests
{
    /// <summary>Where a joint ends up in the figure's space for a state at a time.</summary>
    private static Vector3 JointAt(FigureKey design, string joint, string state, float t)
    {
        var d = FigureCatalog.Get(design);
        var pose = new FigurePose(d);
        // The second clock stays at zero, so the result depends on the design, the state and t
        // alone and two calls can be compared exactly.
        FigurePoser.Pose(pose, state, t, time: 0);
        // One matrix for each joint of the design, since the joint's own index picks the result.
        var m = new Matrix4x4[d.Joints.Count];
        pose.JointMatrices(m);
        return m[d.IndexOf(joint)].Translation;
    }

    [Fact]
    public void A_crawler_keeps_its_head_near_the_ground_while_a_walker_stands()
    {
        Assert.True(JointAt(FigureKeys.ZombieCrawler, "neck", "walk", 0.3f).Y < 0.7f);
        Assert.True(JointAt(FigureKeys.ZombieWalker, "neck", "walk", 0.3f).Y > 1.4f);
    }

    [Fact]
    public void A_runner_leans_forward_more_than_a_walker()
    {
        // Neck minus hips takes out where the body stands and leaves the lean; its Z part is how
        // far the neck is ahead of the hips.
        var runner = JointAt(FigureKeys.ZombieRunner, "neck", "walk", 0.25f) - JointAt(FigureKeys.ZombieRunner, "hips", "walk", 0.25f);
        var walker = JointAt(FigureKeys.ZombieWalker, "neck", "walk", 0.25f) - JointAt(FigureKeys.ZombieWalker, "hips", "walk", 0.25f);
        Assert.True(runner.Z > walker.Z + 0.1f, $"runner lean {runner.Z}, walker lean {walker.Z}");
    }

    [Fact]
    public void Zombies_reach_forward_with_their_hands()
    {
        foreach (var design in new[] { FigureKeys.ZombieWalker, FigureKeys.ZombieRunner })
        {
            // The elbow joint is what gets measured here, although the variable is called hand.
            var hand = JointAt(design, "elbowR", "walk", 0.1f);
            var shoulder = JointAt(design, "shoulderR", "walk", 0.1f);
            Assert.True(hand.Z - shoulder.Z > 0.2f, $"{design}'s arm is not held forward");
        }
    }

    public static TheoryData<string> Designs => new(FigureKeys.All.Select(k => k.Name));

    [Theory]
    [MemberData(nameof(Designs))]
    public void Death_ends_lying_on_the_ground_and_stays_there(string name)
    {
        var design = new FigureKey(name);
        var standing = JointAt(design, "neck", "idle", 0);
        var dead = JointAt(design, "neck", "die", 1);
        Assert.True(dead.Y < 0.45f, $"the head is still {dead.Y} high");
        Assert.True(dead.Y < standing.Y);
        // Exact equality: any t past 1 must give the very pose of t = 1, without drift or a return
        // to standing.
        Assert.Equal(dead, JointAt(design, "neck", "die", 5));
    }

    [Fact]
    public void A_shot_kicks_the_gun_up_and_settles_back_to_the_aim()
    {
        var aim = JointAt(FigureKeys.Shooter, "elbowR", "idle", 0);
        // The kick is strongest at t = 0, the moment of the shot, and has faded by t = 1.
        var kick = JointAt(FigureKeys.Shooter, "elbowR", "shoot", 0);
        var after = JointAt(FigureKeys.Shooter, "elbowR", "shoot", 1);
        Assert.True(kick.Y > aim.Y + 0.03f, "no recoil");
        Assert.True(Vector3.Distance(after, aim) < 0.01f, "the recoil does not settle");
    }

    [Theory]
    [InlineData("hit")]
    [InlineData("attack")]
    public void Hits_and_attacks_move_the_body_away_from_the_standing_pose(string state)
    {
        var rest = JointAt(FigureKeys.ZombieWalker, "neck", "idle", 0);
        var mid = JointAt(FigureKeys.ZombieWalker, "neck", state, 0.5f);
        Assert.True(Vector3.Distance(mid, rest) > 0.05f, $"{state} does not move the body");
    }

    [Fact]
    public void Every_figure_the_game_names_has_its_own_design_and_a_key_it_does_not_name_has_none()
    {
        // Every enemy type must map to a listed key; the list may hold further keys, such as the
        // shooter.
        var kinds = Enum.GetValues<EnemyType>().Select(FigureKeys.Of).ToList();
        Assert.Subset(FigureKeys.All.ToHashSet(), kinds.ToHashSet());
        foreach (var key in FigureKeys.All)
        {
            Assert.True(FigureCatalog.TryGet(key, out var design), $"no design for {key}");
            Assert.Equal(key.Name, design.Name);
        }
        // Two keys that shared one design would make the distinct count smaller than the key
        // count.
        Assert.Equal(FigureKeys.All.Count, FigureKeys.All.Select(k => FigureCatalog.Get(k)).Distinct().Count());
        Assert.False(FigureCatalog.TryGet(new FigureKey("Dragon"), out _));
        Assert.Throws<KeyNotFoundException>(() => FigureCatalog.Get(default));
    }

    /// <summary>
    /// The time is NaN as well as the state unknown. Any comparison with NaN is false, so a NaN
    /// that reached the neck's height would fail the check.
    /// </summary>
    [Fact]
    public void An_unknown_state_still_draws_a_standing_figure() =>
        Assert.True(JointAt(FigureKeys.ZombieWalker, "neck", "levitate", float.NaN).Y > 1.4f);

    [Fact]
    public void Every_skin_fills_the_paints_its_design_uses_and_unknown_skins_differ()
    {
        foreach (var name in FigureCatalog.Keys)
        {
            var design = FigureCatalog.Get(name);
            // With no skin named, the paints must still cover every part of the design.
            var skin = FigureCatalog.Skin(design, null);
            foreach (var part in design.Parts) Assert.True(skin.Paints.ContainsKey(part.Paint), $"{name} lacks {part.Paint}");
        }
        var shooter = FigureCatalog.Get(FigureKeys.Shooter);
        Assert.NotEqual(FigureCatalog.Skin(shooter, "skin_3")["shirt"], FigureCatalog.Skin(shooter, "skin_4")["shirt"]);
    }
}
