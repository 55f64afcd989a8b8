/*
 * Tests the small parts of a battle one at a time, in a bare world where no scene is loaded. Each
 * test builds its pieces through the helpers or by hand, calls them directly, and lets time pass
 * only by stepping the shared headless host, so tweens, walking and particles move only on those
 * steps. Most tests of ways, zombies and plates go the same way: NewWay lays a path, NewZombie
 * puts a zombie and a camera on it, then the test steps and reads the state. xUnit makes a new
 * instance for each test and each theory row, so no world is shared between them.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Battle;

/// <summary>Ways, movers, plates, the player's turn, the keyboard screen and the coin counter on their own.</summary>
public sealed class PiecesTests : IDisposable
{
    /// <summary>
    /// Holds every object a test makes. It is created in the constructor and disposed with the test
    /// instance, so objects need no clean-up of their own.
    /// </summary>
    private readonly World _world;
    /// <summary>
    /// Advances the world by 1/30 s for a plain Step. Tests that need finer sampling pass their own
    /// frame length.
    /// </summary>
    private readonly HeadlessHost _host;

    public PiecesTests()
    {
        _world = new World();
        _host = new HeadlessHost(_world, 1f / 30f);
        _world.Log.EchoToStandardError = false;
        _world.Screen.Resize(540, 960);
        // No game content is registered here, only the sprites, so they have to be in place before
        // a test builds plates or screens.
        BuiltInSprites.RegisterAll(_world);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Index 0 is the far end of the walk and the last point is where a zombie enters, so points
    /// are listed in the reverse of walking order. A typical call passes the End point first and
    /// the Start point last.
    /// </summary>
    private Way NewWay(string name, params WaypointInfo[] points)
    {
        var way = new SceneObject(_world, name).AddComponent<Way>();
        way.Setup(WayType.Near, null, points);
        return way;
    }

    /// <summary>
    /// Puts a waypoint on the z axis. With x and y at zero, a zombie's progress along a way can be
    /// read from Position.Z alone.
    /// </summary>
    private static WaypointInfo P(float z, WaypointType type = WaypointType.Transit) => new(new Vector3(0, 0, z), type);

    /// <summary>
    /// Initialize both places the zombie at the way's entry and makes it the way's NestedEnemy, so
    /// every zombie needs a way of its own; reusing an occupied one throws. Each call also adds a
    /// new camera with the level scene's view. It is returned because a test can turn it to take
    /// the zombie out of sight.
    /// </summary>
    private (Enemy Enemy, Camera Camera) NewZombie(Way way, string name = "ghoul", float speed = 1f)
    {
        var cam = new SceneObject(_world, "cam").AddComponent<Camera>();
        cam.Transform.Position = LevelScene.CameraPosition;
        cam.Transform.LookAt(LevelScene.CameraTarget);
        var enemy = _world.Instantiate(LevelScene.ZombieTemplate()).RequireComponent<Enemy>();
        enemy.Initialize(name, EnemyType.ZombieWalker, speed, way, cam);
        return (enemy, cam);
    }

    [Fact]
    public void A_way_clamps_low_indexes_refuses_count_and_refuses_a_second_zombie_by_name()
    {
        // With two points, index -3 is clamped to point 0 (z = 0), while index 2, equal to the
        // count, throws instead of being clamped to the last point.
        var way = NewWay("Lane", P(0, WaypointType.End), P(5, WaypointType.Start));
        Assert.Equal(0f, way[-3].position.Z);
        Assert.Throws<ArgumentOutOfRangeException>(() => way[2]);
        var (enemy, _) = NewZombie(way);
        var e = Assert.Throws<InvalidOperationException>(() => way.SetNestedEnemy(enemy));
        Assert.Equal("Way (Lane) is not empty!", e.Message);
        // The refused call must leave the way as it was, still held by its first zombie.
        Assert.Same(enemy, way.NestedEnemy);
        Assert.Equal("Zonbie_ZombieWalker (ghoul)", enemy.Owner.Name);
    }

    [Fact]
    public void A_zombie_named_again_after_a_life_carries_nothing_of_it_over()
    {
        var first = NewWay("First", P(0, WaypointType.End), P(5, WaypointType.Start));
        var (enemy, cam) = NewZombie(first, "ghoul");
        // Two right letters, one miss, a selection, a walk and a death leave marks on hits,
        // colours, underlines, plate and state. The second Initialize has to clear them all.
        enemy.TextPlate.SetPalette(GamePalette.Standard);
        enemy.HitLetter(true);
        enemy.HitLetter(true);
        enemy.HitLetter(false);
        enemy.TextPlate.SetSelected(true);
        enemy.Move();
        enemy.Kill();

        // The new way starts at z = 7 and the old one at 5, so the position check below shows that
        // the zombie was really moved.
        var second = NewWay("Second", P(0, WaypointType.End), P(7, WaypointType.Start));
        enemy.Initialize("ox", EnemyType.ZombieRunner, 2f, second, cam);

        Assert.Equal(("ox", EnemyType.ZombieRunner, EnemyStateType.Wait, 0, true), (enemy.Name, enemy.Type, enemy.State, enemy.Hits, enemy.IsAlive));
        Assert.False(enemy.TextPlate.IsSelected);
        Assert.Equal(7f, enemy.Transform.Position.Z, 3);
        var letters = enemy.TextPlate.Letters.Select(l => l.RequireComponent<WorldText>()).ToList();
        Assert.Equal(["o", "x"], letters.Select(t => t.Text));
        Assert.All(letters, t => Assert.False(t.Underline));
        // The overlay must refer to the letters now in use; entries left from the five-letter name
        // would make the lists differ.
        Assert.Equal(letters, enemy.TextPlate.Overlay.Letters);
        // The letters of the longer name are put by, not left showing under the new one.
        var plate = enemy.TextPlate.Transform;
        Assert.Equal(2, plate.Children.Count(c => c.Owner.Name == "Letter" && c.Owner.ActiveSelf));

        // Its letters look like a new zombie's, before and after the first letter is typed.
        var (fresh, _) = NewZombie(NewWay("Third", P(0, WaypointType.End), P(3, WaypointType.Start)), "ox");
        fresh.TextPlate.SetPalette(GamePalette.Standard);
        var freshLetters = fresh.TextPlate.Letters.Select(l => l.RequireComponent<WorldText>()).ToList();
        Assert.Equal(freshLetters.Select(t => t.Color), letters.Select(t => t.Color));
        // One right letter on each zombie must give the same look. Typing progress left from the
        // first life would colour or underline the wrong letters here, even if the untouched
        // plates matched.
        fresh.HitLetter(true);
        enemy.HitLetter(true);
        Assert.Equal(freshLetters.Select(t => (t.Color, t.Underline)), letters.Select(t => (t.Color, t.Underline)));
    }

    /// <summary>
    /// Compares the letter frame by frame with a plain object running the engine's own punch tween.
    /// Both start from the same scale and between the same two steps, otherwise their curves would
    /// be a frame apart.
    /// </summary>
    [Fact]
    public void A_missed_letter_punches_as_a_punch_tween_would_and_ends_where_it_started()
    {
        var (enemy, _) = NewZombie(NewWay("Lane", P(0, WaypointType.End), P(5, WaypointType.Start)), "ghoul");
        _host.Step();
        var letter = enemy.TextPlate.Letters[0].Transform;
        var start = letter.LocalScale;
        var reference = new SceneObject(_world, "reference").Transform;
        reference.LocalScale = start;

        enemy.HitLetter(false);
        reference.TweenPunchScale(Vector3.One, 0.25f, 10, 1f);
        var moved = false;
        // Twelve frames are 0.4 s, longer than the 0.25 s punch, so the loop covers the whole
        // swing and the rest after it.
        for (var frame = 0; frame < 12; frame++)
        {
            _host.Step();
            Assert.Equal(reference.LocalScale.X, letter.LocalScale.X, 4);
            // Without this flag the test would also pass if neither object moved at all.
            moved |= letter.LocalScale != start;
        }
        Assert.True(moved);
        Assert.Equal(start, letter.LocalScale);

        // A second miss on the letter while it swings starts over from where it started.
        enemy.HitLetter(false);
        _host.Step();
        // This miss arrives when the scale is already off its rest value. If that value were taken
        // as the new base, the letter would settle at a wrong size.
        enemy.HitLetter(false);
        _host.StepSeconds(0.3f);
        Assert.Equal(start, letter.LocalScale);
    }

    /// <summary>
    /// The zombie walks from z = 4 to the End at 2 and on to the Transit point at 0. The event
    /// belongs to the End type, not to the last index, so it fires at 2 and the count is still 1
    /// when the zombie nears 0.
    /// </summary>
    [Fact]
    public void A_zombie_enters_at_the_last_waypoint_and_an_end_in_the_middle_fires_while_it_walks_on()
    {
        var way = NewWay("Lane", P(0), P(2, WaypointType.End), P(4, WaypointType.Start));
        var (enemy, _) = NewZombie(way, speed: 1.5f);
        Assert.Equal(4f, enemy.Transform.Position.Z, 3);
        var ends = 0;
        enemy.OnLastWaypointReached += _ => ends++;
        enemy.Move();
        Assert.True(_host.StepUntil(() => ends == 1, 300));
        Assert.True(enemy.Mover.IsMoving);
        Assert.True(_host.StepUntil(() => enemy.Transform.Position.Z < 0.1f, 300));
        Assert.Equal(1, ends);
    }

    [Theory]
    [InlineData(8f)]
    [InlineData(100f)]
    public void A_zombie_whose_step_is_longer_than_the_arrival_distance_still_reaches_each_waypoint(float speed)
    {
        // At 30 frames a second a step of 0.27 units or more would jump over the 0.1 arrival circle and swing round it.
        var way = NewWay("Lane", P(0, WaypointType.End), P(1.05f), P(4.11f, WaypointType.Start));
        // At speed 100 one frame covers about 3.33 units, more than either leg (3.06 and 1.05), so
        // even a whole leg can be shorter than a step.
        var (enemy, _) = NewZombie(way, speed: speed);
        var ends = 0;
        enemy.OnLastWaypointReached += _ => ends++;
        enemy.Move();
        Assert.True(_host.StepUntil(() => ends == 1, 120), $"still walking at z = {enemy.Transform.Position.Z}");
    }

    /// <summary>
    /// The entry and the End are the same point here, so the zombie has already arrived when it
    /// starts to move and the first step must report it.
    /// </summary>
    [Fact]
    public void A_one_waypoint_way_is_reached_on_the_first_walking_frame()
    {
        var way = NewWay("Short", P(3, WaypointType.End));
        var (enemy, _) = NewZombie(way);
        var ends = 0;
        enemy.OnLastWaypointReached += _ => ends++;
        enemy.Move();
        _host.Step();
        Assert.Equal(1, ends);
    }

    [Fact]
    public void A_five_letter_plate_is_two_units_wide_with_letters_centred_from_plus_x()
    {
        var way = NewWay("Lane", P(0, WaypointType.End), P(4, WaypointType.Start));
        var (enemy, _) = NewZombie(way, "skull");
        var plate = enemy.TextPlate;
        Assert.Equal(new Vector2(2.0f, 0.5f), plate.Background.Size);
        // Letters are 0.3 apart and centred on zero, so the first of five sits at 2 × 0.3 = 0.6
        // and the last at -0.6. Rounding removes float noise before the exact comparison.
        var xs = plate.Letters.Select(l => MathF.Round(l.Transform.LocalPosition.X, 3)).ToArray();
        Assert.Equal(new[] { 0.6f, 0.3f, 0f, -0.3f, -0.6f }, xs);
        Assert.Equal("skull", string.Concat(plate.Letters.Select(l => l.RequireComponent<WorldText>().Text)));
    }

    [Fact]
    public void Showing_a_plate_during_its_hide_finishes_the_hide_then_grows_from_nothing()
    {
        var way = NewWay("Lane", P(0, WaypointType.End), P(4, WaypointType.Start));
        var (enemy, _) = NewZombie(way);
        var plate = enemy.TextPlate;
        plate.SetActive(true);
        _host.StepSeconds(0.4f);
        Assert.Equal(Vector3.One, plate.Transform.LocalScale);
        plate.SetActive(false);
        _host.Step();
        // Showing again cuts the running hide short. The scale is zero at once, before any step,
        // and the parts must stay on; a late end of the old hide would turn them off under the new
        // show.
        plate.SetActive(true);
        Assert.Equal(Vector3.Zero, plate.Transform.LocalScale);
        Assert.True(plate.IsActive);
        Assert.True(plate.Background.Owner.ActiveSelf);
        // A repeated show must not keep the growth from ending at full size.
        plate.SetActive(true);
        _host.StepSeconds(0.4f);
        Assert.Equal(Vector3.One, plate.Transform.LocalScale);
    }

    /// <summary>
    /// Uses 0.01 s frames because the overshoot is brief and 1/30 s frames could step over its
    /// peak.
    /// </summary>
    [Fact]
    public void A_shown_plate_pops_past_full_size_and_a_hidden_one_winds_up_shrinks_to_nothing_then_turns_its_parts_off()
    {
        var way = NewWay("Lane", P(0, WaypointType.End), P(4, WaypointType.Start));
        var (enemy, cam) = NewZombie(way);
        var plate = enemy.TextPlate;
        _host.Step(0.01f);
        Assert.True(plate.IsActive, "the zombie in front of the camera shows its name");
        var largest = 0f;
        for (var i = 0; i < 30; i++)
        {
            _host.Step(0.01f);
            largest = MathF.Max(largest, plate.Transform.LocalScale.X);
        }
        Assert.True(largest > 1.01f, $"the pop overshoots full size (largest {largest})");
        Assert.Equal(Vector3.One, plate.Transform.LocalScale);
        // Turned away, the camera no longer sees the zombie: the plate hides itself.
        cam.Transform.LookAt(cam.Transform.Position * 2);
        largest = 0f;
        for (var i = 0; i < 30; i++)
        {
            _host.Step(0.01f);
            largest = MathF.Max(largest, plate.Transform.LocalScale.X);
            Assert.True(plate.Background.Owner.ActiveSelf);
            Assert.All(plate.Letters, l => Assert.True(l.ActiveSelf));
        }
        // IsActive turns false when the hide begins, while the background and letters stay on
        // until the shrink has ended. It therefore tells what was asked for, not what is still
        // drawn.
        Assert.False(plate.IsActive);
        Assert.True(largest > 1.01f, $"the hide winds up before it shrinks (largest {largest})");
        _host.Step(0.01f);
        Assert.Equal(Vector3.Zero, plate.Transform.LocalScale);
        Assert.False(plate.Background.Owner.ActiveSelf);
        Assert.All(plate.Letters, l => Assert.False(l.ActiveSelf));
    }

    /// <summary>
    /// Yaw is measured from +z towards +x and reported from 0 to 360 degrees: (-5, 5) lies 45
    /// degrees to the other side and reads 315. The rows with negative z catch a formula that
    /// confuses front and back.
    /// </summary>
    [Theory]
    [InlineData(5, 5, 45)]
    [InlineData(-5, 5, 315)]
    [InlineData(-5, -5, 225)]
    [InlineData(0, -5, 180)]
    public void The_player_turns_towards_targets_on_either_side(float x, float z, float yaw)
    {
        var o = new SceneObject(_world, "player");
        var player = o.AddComponent<PlayerController>();
        player.Setup(o.AddComponent<Animator>(), 0, null);
        player.TurnTowards(new Vector3(x, 0, z));
        Assert.Equal(yaw, player.Transform.EulerAngles.Y, 1);
    }

    [Theory]
    [InlineData("", null)]
    [InlineData(null, null)]
    [InlineData("k", 'k')]
    [InlineData("key", 'k')]
    public void The_keyboard_screen_sends_the_first_character_of_a_key_and_nothing_for_an_empty_key(string? key, char? expected)
    {
        var screen = new SceneObject(_world, "kb").AddComponent<GameKeyboardUI>();
        var sent = new List<char>();
        screen.OnKeyInput += sent.Add;
        screen.Keyboard_OnKeyPress(key);
        // A null expectation means that no event may be raised at all, so the list must be empty
        // instead of holding a default character.
        Assert.Equal(expected is { } c ? new[] { c } : Array.Empty<char>(), sent);
    }

    /// <summary>
    /// Canvas positions are measured from the centre. In the last row match 1 scales by height,
    /// 1080 / 1920 = 0.5625, so the canvas is 1920 / 0.5625 = 3413.33 wide; the right edge is half
    /// of that, 1706.67, and the bottom is -960. Depth only changes sign.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0f, 0.5f, 0.5f, 0f, 0f)]
    [InlineData(1080, 1920, 0f, 1f, 1f, 540f, 960f)]
    [InlineData(540, 960, 0f, 1f, 1f, 540f, 960f)]
    [InlineData(1920, 1080, 1f, 1f, 0f, 1706.67f, -960f)]
    public void Viewport_points_convert_to_canvas_positions(int w, int h, float match, float vx, float vy, float cx, float cy)
    {
        var p = CoinsCounterUI.ViewportToCanvas(new Vector3(vx, vy, 3), w, h, new Vector2(1080, 1920), match);
        Assert.Equal(cx, p.X, 1);
        Assert.Equal(cy, p.Y, 1);
        Assert.Equal(-3, p.Z);
    }

    [Fact]
    public void The_coin_counter_counts_through_the_numbers_and_a_second_change_goes_on_from_the_display()
    {
        var models = new SceneObject(_world, "models").AddComponent<PlayerModelService>();
        models.Init(new SceneObject(_world, "configs").AddComponent<RemoteConfigsService>());
        models.CoinsModel.AddCoins(100);
        var canvas = Ui.Canvas(_world, "c", 0);
        var counter = new SceneObject(_world, "coins", canvas.Transform).AddComponent<CoinsCounterUI>();
        var label = Ui.Label(canvas.Transform, "t", "", 40, Color.White, new Vector2(0.5f), new Vector2(100, 50));
        counter.Setup(canvas.Scaler!, label, null);
        counter.Show(models);
        Assert.Equal("100", label.Text);

        models.CoinsModel.AddCoins(50);
        _host.Step(0.1f);
        var between = counter.DisplayedCoins;
        Assert.InRange(between, 101, 149);
        // The target becomes 170 while the display is still on its way to 150. The count must go
        // on from the number shown, neither falling back to 100 nor jumping ahead.
        models.CoinsModel.AddCoins(20);
        _host.Step(0.05f);
        Assert.InRange(counter.DisplayedCoins, between, 169);
        _host.StepSeconds(0.4f);
        Assert.Equal(170, counter.DisplayedCoins);
        models.CoinsModel.SpentCoins(1470);
        _host.StepSeconds(0.4f);
        // 170 - 1470 = -1300, which covers a negative number and digit grouping together. Plain
        // spaces are turned into no-break ones first, so either kind of separator passes.
        Assert.Equal("-1" + '\u00a0' + "300", label.Text.Replace(' ', '\u00a0'));
        counter.Hide();
        // Hiding a counter that is already hidden must do no harm.
        counter.Hide();
        Assert.False(counter.Owner.ActiveSelf);
    }

    [Fact]
    public void The_coins_of_a_kill_burst_where_the_zombie_stood_and_fly_to_the_counter()
    {
        var screens = Screens.Build(_world);
        var counter = screens.Coins;
        var icon = counter.Owner.Transform.Find("Icon")!.Owner.RequireComponent<RectTransform>();
        var fx = _world.FindFirst<ParticleSystem>(includeInactive: true)!;
        var models = new SceneObject(_world, "models").AddComponent<PlayerModelService>();
        models.Init(new SceneObject(_world, "configs").AddComponent<RemoteConfigsService>());
        counter.Show(models);

        counter.CollectCoins(new Vector3(0.25f, 0.4f, 8), 6);
        _host.Step();
        Assert.Equal(6, fx.ParticleCount);
        var buffer = new Particle[16];
        // The icon's own origin in canvas units, the point the coins are measured against.
        var iconPoint = Vector2.Transform(Vector2.Zero, icon.LocalToCanvas);
        // Mean distance of the living coins from the icon. Only the first n entries of the buffer
        // were filled by this read, so the rest are left out.
        float Distance()
        {
            var n = fx.ReadParticles(buffer);
            return buffer.Take(n).Average(p => Vector2.Distance(new Vector2(fx.WorldPositionOf(p).X, fx.WorldPositionOf(p).Y), iconPoint));
        }
        var start = Distance();
        Assert.True(start > 500, $"the burst starts at the kill, {start} canvas units from the counter");
        // Every coin lives at least 0.7 s; by 0.6 s the pull has carried them to the counter.
        _host.StepSeconds(0.6f);
        // All six must still be alive, or the mean below would leave out coins that vanished
        // before arriving.
        Assert.Equal(6, fx.ParticleCount);
        Assert.True(Distance() < 80, $"the coins are still {Distance()} canvas units from the counter");
    }
}
