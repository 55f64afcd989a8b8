/*
 * Checks how queued keyboard input reaches listeners and the per-frame state of the world's Keys.
 * Each test queues characters or key changes and then steps the headless host, because queueing
 * only stores them and the step delivers them. xUnit builds a new instance for each test, so each
 * one starts with its own current world and disposes it at the end.
 */
namespace Engine.Tests.Presentation;

public sealed class KeyboardInputTests : IDisposable
{
    private readonly World _world = new World().MakeCurrent();
    private readonly HeadlessHost _host;

    public KeyboardInputTests() => _host = new HeadlessHost(_world);

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Typed_characters_and_keys_arrive_in_order_in_the_next_frame_and_are_pressed_for_that_frame_only()
    {
        var events = new List<string>();
        _world.Keys.CharTyped += c => events.Add(c.ToString());
        _world.Keys.KeyPressed += k => events.Add(k.ToString());
        _world.Keys.QueueText("ab");
        _world.Keys.QueueKeyDown(Key.Backspace);
        _world.Keys.QueueChar('c');
        Assert.Empty(events);

        _host.Step();
        Assert.Equal(["a", "b", "Backspace", "c"], events);
        Assert.Equal("abc", _world.Keys.TypedThisFrame);
        Assert.True(_world.Keys.WasPressed(Key.Backspace) && _world.Keys.IsHeld(Key.Backspace));

        _host.Step();
        // A frame with nothing queued clears the typed text and the pressed flag, while the held
        // state lasts until a key up is delivered.
        Assert.Equal("", _world.Keys.TypedThisFrame);
        Assert.False(_world.Keys.WasPressed(Key.Backspace));
        Assert.True(_world.Keys.IsHeld(Key.Backspace));

        _world.Keys.QueueKeyUp(Key.Backspace);
        _host.Step();
        Assert.True(_world.Keys.WasReleased(Key.Backspace) && !_world.Keys.IsHeld(Key.Backspace));
    }

    [Fact]
    public void Control_characters_are_not_typed_text_and_a_failing_listener_does_not_lose_later_input()
    {
        var errors = new List<Exception>();
        _world.ErrorSink = errors.Add;
        var typed = "";
        // Throwing before the append keeps 'x' out of typed, though TypedThisFrame still records
        // it; the exception ends in ErrorSink and 'y' is delivered as usual.
        _world.Keys.CharTyped += c => { if (c == 'x') throw new InvalidOperationException(); typed += c; };
        _world.Keys.QueueText("\b\r\nxy\u001b");
        _host.Step();
        Assert.Equal("y", typed);
        Assert.Equal("xy", _world.Keys.TypedThisFrame);
        Assert.Single(errors);
    }

    [Fact]
    public void A_held_keys_repeated_characters_are_not_typed()
    {
        var typed = "";
        _world.Keys.CharTyped += c => typed += c;
        _world.Keys.QueueChar('e');
        // All 20 repeats and the repeated "ee" are dropped, so only the first 'e' and the 'r'
        // count.
        for (var i = 0; i < 20; i++) _world.Keys.QueueChar('e', repeat: true);
        _world.Keys.QueueText("ee", repeat: true);
        _world.Keys.QueueChar('r');
        _host.Step();
        Assert.Equal("er", typed);
        Assert.Equal("er", _world.Keys.TypedThisFrame);
    }
}
