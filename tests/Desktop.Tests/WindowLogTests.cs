/*
 * Pins down how the window library's log lines are read and how a failed start is put to the
 * player. Read turns a line into a reason and a flag for whether the window can still open;
 * Refusal turns a reason, or none, into one sentence.
 */
using Morlisk.Desktop;

namespace Desktop.Tests;

public sealed class WindowLogTests
{
    /// <summary>
    /// Reason and flag are independent: a failed initialisation is fatal without a reason, while
    /// the joystick error has a reason but is not fatal. The AUDIO line shows that similar wording
    /// from another source does not count.
    /// </summary>
    [Theory]
    [InlineData("GLFW: Error: 65550 Description: X11: Failed to open display :5", "X11: Failed to open display :5", true)]
    [InlineData("GLFW: Error: 65542 Description: GLX: GLX extension not found", "GLX: GLX extension not found", true)]
    [InlineData("GLFW: Error: 65543 Description: GLX: Failed to create context: GLXBadFBConfig", "GLX: Failed to create context: GLXBadFBConfig", true)]
    [InlineData("GLFW: Error: 65544 Description: Linux: Failed to watch for joystick connections in /dev/input", "Linux: Failed to watch for joystick connections in /dev/input", false)]
    [InlineData("GLFW: Failed to initialize GLFW", null, true)]
    [InlineData("GLFW: Failed to initialize Window", null, true)]
    [InlineData("AUDIO: Failed to initialize playback device", null, false)]
    [InlineData("GLFW: Error: x Description: odd", "odd", false)]
    public void The_window_librarys_messages_tell_the_reason_and_whether_no_window_can_follow(string message, string? reason, bool failed) =>
        Assert.Equal((reason, failed), WindowLog.Read(message));

    [Fact]
    public void The_refusal_is_one_sentence_with_the_reason_or_a_plain_one()
    {
        // The reason already ends in a full stop, and the sentence must not get a second one.
        Assert.Equal("Morlisk: cannot open the window: GLX: GLX extension not found.", WindowLog.Refusal("GLX: GLX extension not found."));
        Assert.Equal("Morlisk: cannot open the window: the window system refused it.", WindowLog.Refusal(null));
    }
}
