using System.Numerics;

namespace Desktop.Tests;

public sealed class FigurePoserTests
{
    /// <summary>Where a joint ends up in the figure's space for a state at a time.</summary>
    private static Vector3 JointAt(string design, string joint, string state, float t)
    {
        var d = FigureCatalog.Get(design);
        var pose = new FigurePose(d);
        FigurePoser.Pose(pose, state, t, time: 0);
        var m = new Matrix4x4[d.Joints.Count];
        pose.JointMatrices(m);
        return m[d.IndexOf(joint)].Translation;
    }

    [Fact]
    public void A_crawler_keeps_its_head_near_the_ground_while_a_walker_stands()
    {
        Assert.True(JointAt(FigureCatalog.ZombieCrawler, "neck", "walk", 0.3f).Y < 0.7f);
        Assert.True(JointAt(FigureCatalog.ZombieWalker, "neck", "walk", 0.3f).Y > 1.4f);
    }

    [Fact]
    public void A_runner_leans_forward_more_than_a_walker()
    {
        var runner = JointAt(FigureCatalog.ZombieRunner, "neck", "walk", 0.25f) - JointAt(FigureCatalog.ZombieRunner, "hips", "walk", 0.25f);
        var walker = JointAt(FigureCatalog.ZombieWalker, "neck", "walk", 0.25f) - JointAt(FigureCatalog.ZombieWalker, "hips", "walk", 0.25f);
        Assert.True(runner.Z > walker.Z + 0.1f, $"runner lean {runner.Z}, walker lean {walker.Z}");
    }

    [Fact]
    public void Zombies_reach_forward_with_their_hands()
    {
        foreach (var design in new[] { FigureCatalog.ZombieWalker, FigureCatalog.ZombieRunner })
        {
            var hand = JointAt(design, "elbowR", "walk", 0.1f);
            var shoulder = JointAt(design, "shoulderR", "walk", 0.1f);
            Assert.True(hand.Z - shoulder.Z > 0.2f, $"{design}'s arm is not held forward");
        }
    }

    [Theory]
    [InlineData(FigureCatalog.ZombieWalker)]
    [InlineData(FigureCatalog.ZombieRunner)]
    [InlineData(FigureCatalog.ZombieCrawler)]
    [InlineData(FigureCatalog.Shooter)]
    public void Death_ends_lying_on_the_ground_and_stays_there(string design)
    {
        var standing = JointAt(design, "neck", "idle", 0);
        var dead = JointAt(design, "neck", "die", 1);
        Assert.True(dead.Y < 0.45f, $"the head is still {dead.Y} high");
        Assert.True(dead.Y < standing.Y);
        Assert.Equal(dead, JointAt(design, "neck", "die", 5));
    }

    [Fact]
    public void A_shot_kicks_the_gun_up_and_settles_back_to_the_aim()
    {
        var aim = JointAt(FigureCatalog.Shooter, "elbowR", "idle", 0);
        var kick = JointAt(FigureCatalog.Shooter, "elbowR", "shoot", 0);
        var after = JointAt(FigureCatalog.Shooter, "elbowR", "shoot", 1);
        Assert.True(kick.Y > aim.Y + 0.03f, "no recoil");
        Assert.True(Vector3.Distance(after, aim) < 0.01f, "the recoil does not settle");
    }

    [Theory]
    [InlineData("hit")]
    [InlineData("attack")]
    public void Hits_and_attacks_move_the_body_away_from_the_standing_pose(string state)
    {
        var rest = JointAt(FigureCatalog.ZombieWalker, "neck", "idle", 0);
        var mid = JointAt(FigureCatalog.ZombieWalker, "neck", state, 0.5f);
        Assert.True(Vector3.Distance(mid, rest) > 0.05f, $"{state} does not move the body");
    }

    [Fact]
    public void Unknown_names_and_states_still_draw_a_standing_zombie()
    {
        Assert.Equal(FigureCatalog.ZombieWalker, FigureCatalog.Get("Dragon").Name);
        Assert.True(JointAt("Dragon", "neck", "levitate", float.NaN).Y > 1.4f);
    }

    [Fact]
    public void Every_skin_fills_the_paints_its_design_uses_and_unknown_skins_differ()
    {
        foreach (var name in FigureCatalog.Names)
        {
            var design = FigureCatalog.Get(name);
            var skin = FigureCatalog.Skin(design, null);
            foreach (var part in design.Parts) Assert.True(skin.Paints.ContainsKey(part.Paint), $"{name} lacks {part.Paint}");
        }
        var shooter = FigureCatalog.Get(FigureCatalog.Shooter);
        Assert.NotEqual(FigureCatalog.Skin(shooter, "skin_3")["shirt"], FigureCatalog.Skin(shooter, "skin_4")["shirt"]);
    }
}
