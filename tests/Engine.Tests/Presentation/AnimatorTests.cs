/*
 * Drives the stock zombie and shooter animator controllers through a headless host that advances
 * 0.05 s a frame, and checks which states they enter, how long they stay and which ends they
 * report. Tests set a bool or trigger, then step, because transitions are taken during a frame and
 * not inside the setter. The constructor wires the zombie's events into two lists, so a test can
 * compare the whole history and not just the present state.
 */
namespace Engine.Tests.Presentation;

public sealed class AnimatorTests : IDisposable
{
    private readonly World _world = new World().MakeCurrent();
    private readonly HeadlessHost _host;
    private readonly Animator _zombie;
    /// <summary>
    /// Starts with the first transition: the initial idle state is not recorded here.
    /// </summary>
    private readonly List<string> _entered = new();
    private readonly List<string> _finished = new();

    public AnimatorTests()
    {
        _host = new HeadlessHost(_world, 0.05f);
        _zombie = new SceneObject(_world, "zombie").AddComponent<Animator>();
        _zombie.Controller = StockAnimators.Zombie();
        _zombie.StateEntered += _entered.Add;
        _zombie.StateFinished += _finished.Add;
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_bool_moves_between_idle_and_walk_both_ways()
    {
        Assert.Equal("idle", _zombie.CurrentState);
        _zombie.SetBool("IsMoving", true);
        _host.Step();
        Assert.Equal("walk", _zombie.CurrentState);
        _zombie.SetBool("IsMoving", false);
        _host.Step();
        Assert.Equal(["walk", "idle"], _entered);
    }

    [Fact]
    public void A_trigger_is_consumed_by_the_one_transition_it_fires_even_when_set_twice()
    {
        _zombie.SetBool("IsMoving", true);
        _host.Step();
        _zombie.SetTrigger("Hit");
        // A trigger is a flag, not a counter. Were the second set remembered, the ten frames below
        // would record another "hit".
        _zombie.SetTrigger("Hit");
        _host.Step();

        Assert.Equal("hit", _zombie.CurrentState);
        Assert.False(_zombie.IsTriggerSet("Hit"));
        _host.StepFrames(10);
        Assert.Equal(["walk", "hit", "walk"], _entered);
    }

    [Fact]
    public void A_hit_flinch_returns_to_the_state_it_interrupted_and_a_second_hit_restarts_it()
    {
        _zombie.SetTrigger("Attack");
        _host.Step();
        _zombie.SetTrigger("Hit");
        _host.StepFrames(3);
        _zombie.SetTrigger("Hit");
        _host.Step();
        // The frame that enters a state leaves its time at 0, which shows that the second hit
        // restarted the flinch.
        Assert.Equal(("hit", 0f), (_zombie.CurrentState, _zombie.StateTime));

        _host.StepFrames(8);
        Assert.Equal("attack", _zombie.CurrentState);
        // Neither the interrupted attack nor the first, restarted flinch reports an end. The
        // return goes to "attack", so the restart did not replace the remembered state with "hit".
        Assert.Equal(["hit"], _finished);
    }

    [Fact]
    public void Death_stays_on_its_last_frame_reports_its_end_once_and_ignores_later_triggers()
    {
        _zombie.SetTrigger("Die");
        _host.StepFrames(5);
        // The first of the five frames enters the state at time 0, so 4 * 0.05 = 0.2 s have
        // played.
        Assert.InRange(_zombie.NormalizedTime, 0.15f, 0.25f);
        _zombie.SetTrigger("Hit");
        _zombie.SetTrigger("Attack");
        _host.StepFrames(40);

        Assert.Equal(("die", 1f), (_zombie.CurrentState, _zombie.NormalizedTime));
        Assert.Equal(["die"], _finished);
    }

    [Fact]
    public void An_override_set_renames_and_retimes_clips_while_the_state_carries_on()
    {
        _zombie.SetBool("IsMoving", true);
        _host.Step();
        _zombie.Overrides = StockAnimators.Runner();
        _host.StepFrames(6); // 0.3 s of a 0.6 s clip

        Assert.Equal(("walk", "runner_walk", "runner"), (_zombie.CurrentState, _zombie.CurrentClip, _zombie.Variant));
        // Swapping the override set does not reset the state's time, and the fraction is taken
        // from the override's length: 0.3 / 0.6 = 0.5.
        Assert.Equal(0.5f, _zombie.NormalizedTime, 3);
        _host.StepFrames(8); // wraps past its end: a loop
        // 14 frames make 0.7 s, which is 0.1 s into the second cycle: 0.1 / 0.6 is about 0.17.
        Assert.InRange(_zombie.NormalizedTime, 0.1f, 0.25f);

        _zombie.Overrides = StockAnimators.Crawler();
        Assert.Equal("crawler_walk", _zombie.CurrentClip);
        _zombie.Overrides = null;
        Assert.Equal("walk", _zombie.CurrentClip);
    }

    [Fact]
    public void The_shooter_recoils_back_to_idle_and_dances_on()
    {
        var player = new SceneObject(_world, "player").AddComponent<Animator>();
        player.Controller = StockAnimators.Shooter();
        player.SetTrigger("Shoot");
        _host.Step();
        Assert.Equal("shoot", player.CurrentState);
        _host.StepFrames(6);
        Assert.Equal("idle", player.CurrentState);
        player.SetTrigger("Dance");
        // Three seconds on, the dance has not fallen back to idle as the recoil did.
        _host.StepFrames(60);
        Assert.Equal("dance", player.CurrentState);
    }

    [Fact]
    public void Misnamed_or_miskinded_parameters_are_refused_at_once()
    {
        Assert.Contains("no parameter 'Jump'", Assert.Throws<ArgumentException>(() => _zombie.SetTrigger("Jump")).Message);
        // Both names exist but are used as the wrong kind: "Hit" is a trigger and "IsMoving" a
        // bool.
        Assert.Throws<ArgumentException>(() => _zombie.SetBool("Hit", true));
        Assert.Throws<ArgumentException>(() => _zombie.SetTrigger("IsMoving"));
    }

    [Fact]
    public void A_paused_game_freezes_the_animator()
    {
        _zombie.SetBool("IsMoving", true);
        _host.StepFrames(3);
        var t = _zombie.StateTime;
        _world.Clock.TimeScale = 0;
        _host.StepFrames(5);
        Assert.Equal(t, _zombie.StateTime);
    }
}
