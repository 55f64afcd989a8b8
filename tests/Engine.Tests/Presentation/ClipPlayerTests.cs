/*
 * Checks a player that runs named clips on one object, at 0.1 s a frame. Play replaces whatever is
 * running, while PlayQueued waits its turn, and the names of finished clips are collected in a
 * log. Tests start or queue clips, step the host, and compare the log and the current clip.
 */
namespace Engine.Tests.Presentation;

public sealed class ClipPlayerTests : IDisposable
{
    private readonly World _world = new World().MakeCurrent();
    private readonly HeadlessHost _host;
    private readonly ClipPlayer _player;
    private readonly List<string> _log = new();

    public ClipPlayerTests()
    {
        _host = new HeadlessHost(_world, 0.1f);
        _player = new SceneObject(_world, "tile").AddComponent<ClipPlayer>();
        _player.AddClip(new AnimationClip("idle", 1f, loops: true));
        // The sampler gets progress from 0 to 1, not seconds, so the scale runs from 1 to 2.
        _player.AddClip(new AnimationClip("highlight", 0.2f, (o, t) => o.Transform.LocalScale = new System.Numerics.Vector3(1 + t)));
        _player.ClipFinished += _log.Add;
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Queued_clips_play_one_after_another_and_play_replaces_at_once()
    {
        _player.PlayQueued("highlight");
        _player.PlayQueued("highlight");
        _player.PlayQueued("highlight");
        // With nothing playing, the first queued clip starts at once, which leaves two waiting.
        Assert.Equal(2, _player.QueuedCount);
        _host.StepFrames(4);
        Assert.Equal(["highlight", "highlight"], _log);

        _player.Play("idle");
        Assert.Equal(("idle", 0), (_player.CurrentClip, _player.QueuedCount));
        _host.StepFrames(20);
        // The third highlight was cut off and reports no end, and neither does idle after two full
        // cycles with nothing queued.
        Assert.Equal(2, _log.Count);
    }

    [Fact]
    public void A_clip_queued_behind_a_looping_one_starts_when_its_cycle_ends()
    {
        _player.Play("idle");
        _host.StepFrames(3);
        _player.PlayQueued("highlight");
        _host.StepFrames(6);
        // 9 frames make 0.9 s of idle's 1 s cycle; the tenth completes it, and that end is
        // reported.
        Assert.Equal("idle", _player.CurrentClip);
        _host.Step();
        Assert.Equal("highlight", _player.CurrentClip);
        Assert.Equal(["idle"], _log);
    }

    [Fact]
    public void A_clip_samples_its_object_and_ends_on_its_last_frame()
    {
        _player.Play("highlight");
        _host.Step();
        Assert.Equal(1.5f, _player.Owner.Transform.LocalScale.X, 4);
        _host.StepFrames(2);
        // The third frame runs past the 0.2 s, yet the object is left at the clip's exact end.
        Assert.Equal(2f, _player.Owner.Transform.LocalScale.X, 4);
        Assert.False(_player.IsPlaying);
    }

    [Fact]
    public void The_first_clip_added_is_the_default_and_an_unknown_clip_is_refused()
    {
        _player.PlayDefault();
        Assert.Equal("idle", _player.CurrentClip);
        Assert.Throws<ArgumentException>(() => _player.Play("SkinsUI_Nope"));
    }
}
