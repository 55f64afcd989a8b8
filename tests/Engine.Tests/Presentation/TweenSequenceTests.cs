/*
 * Checks tween sequences on a world driven by hand in frames of 0.1 s. The constructor makes the
 * world, its host and one image whose transform and colour the tests animate; each test builds a
 * sequence, steps the host and compares values with those worked out from the elapsed time. Step
 * lengths are often no multiple of a frame, so that leftover time shows.
 */
using System.Numerics;

namespace Engine.Tests.Presentation;

public sealed class TweenSequenceTests : IDisposable
{
    /// <summary>
    /// The world must exist before the host and the image, which are both built on it in the
    /// constructor.
    /// </summary>
    private readonly World _world = new World().MakeCurrent();
    private readonly HeadlessHost _host;
    private readonly Image _image;

    public TweenSequenceTests()
    {
        _host = new HeadlessHost(_world, 0.1f);
        _image = new SceneObject(_world, "strobe").AddComponent<Image>();
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Steps_run_one_after_another_with_time_carried_over_and_joined_steps_run_together()
    {
        var log = new List<string>();
        var t = _image.Transform;
        _world.Tweens.Sequence()
            .Append(t.TweenLocalPosition(new Vector3(10, 0, 0), 0.25f).WithEase(Ease.Linear))
            .Join(t.TweenScale(2f, 0.25f).WithEase(Ease.Linear))
            .Append(_image.TweenColor(Color.Green, 1f).WithEase(Ease.Linear))
            .AppendCallback(() => log.Add("released"))
            .WhenDone(() => log.Add("done"));

        _host.StepFrames(3);
        Assert.Equal(new Vector3(10, 0, 0), t.LocalPosition);
        Assert.Equal(new Vector3(2), t.LocalScale);
        // 0.05 s of the colour step already ran in the frame that ended the first group.
        Assert.Equal(0.95f, _image.Color.R, 3);

        // Twelve frames make 1.2 s, just short of the 1.25 s total, so no callback has run; the
        // thirteenth passes the end and runs both.
        _host.StepFrames(9);
        Assert.Empty(log);
        _host.Step();
        Assert.Equal(["released", "done"], log);
        Assert.Equal(Color.Green, _image.Color);
    }

    [Fact]
    public void A_later_step_reads_its_start_value_when_it_begins()
    {
        var t = _image.Transform;
        _world.Tweens.Sequence()
            .AppendInterval(0.2f)
            .Append(t.TweenLocalPosition(new Vector3(0, 4, 0), 0.2f).WithEase(Ease.Linear));
        // This frame stays inside the 0.2 s interval, so the move has not read its start yet. The
        // next frame ends the interval and the third runs half of the move, from 2 towards 4,
        // giving 3.
        _host.Step();
        t.LocalPosition = new Vector3(0, 2, 0);
        _host.StepFrames(2);
        Assert.Equal(3f, t.LocalPosition.Y, 3);
    }

    [Fact]
    public void Completing_a_sequence_completes_every_remaining_step_in_order_and_stopping_freezes_it()
    {
        var log = new List<string>();
        var done = _world.Tweens.Sequence()
            .Append(_image.Transform.TweenScale(0f, 1f).WhenDone(() => log.Add("scale")))
            .AppendCallback(() => log.Add("callback"))
            .Append(_image.TweenAlpha(0f, 1f).WhenDone(() => log.Add("alpha")));
        // Only 0.1 s of the first step has run, so the callback and the alpha step are still
        // waiting when Complete is called.
        _host.Step();
        done.Complete();
        Assert.Equal(["scale", "callback", "alpha"], log);
        Assert.Equal((0f, 0f), (_image.Transform.LocalScale.X, _image.Color.A));

        // The scale is 0 after the completed sequence, so 0.5 s of a 1 s tween to 5 stops at 2.5.
        var frozen = _world.Tweens.Sequence().Append(_image.Transform.TweenScale(5f, 1f).WithEase(Ease.Linear));
        _host.StepFrames(5);
        frozen.Stop();
        _host.StepFrames(10);
        Assert.Equal(2.5f, _image.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void A_tween_belongs_to_one_sequence_and_sequences_do_not_loop()
    {
        var tween = _world.Tweens.Wait(1);
        // The first Append claims the tween, which is why a second sequence must refuse it.
        _world.Tweens.Sequence().Append(tween);
        Assert.Throws<ArgumentException>(() => _world.Tweens.Sequence().Append(tween));
        Assert.Throws<NotSupportedException>(() => _world.Tweens.Sequence().WithLoops(2));
    }
}
