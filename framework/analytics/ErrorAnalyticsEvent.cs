/*
 * Builds an "errors" event through chained calls: SetException stores the exception's short type
 * name and the start of its stack, and SetDescription adds a text cut to 500 characters.
 */
using Engine;

namespace Norrow.Wendry.Analytics;

/// <summary>An "errors" event: the error's class as the sub-environment, its stack head and a description.</summary>
public class ErrorAnalyticsEvent : ValidatedAnalyticsEvent
{
    public const string ErrorsEventType = "errors";
    private const int MaxDescriptionLength = 500;

    public ErrorAnalyticsEvent()
        : base(ErrorsEventType)
    {
    }

    public ErrorAnalyticsEvent SetException(Exception e)
    {
        ArgumentNullException.ThrowIfNull(e);
        SetSubEnvironment(e.GetType().Name);
        var head = "";
        if (e.StackTrace is { } trace)
        {
            var lines = trace.Split('\n');
            // Split removes the '\n', so the first two lines are joined without it: "a\nb\nc"
            // gives "ab". A trace of one line has no lines[1] and is taken alone.
            head = lines.Length > 1 ? lines[0] + lines[1] : lines[0];
        }
        else
        {
            World.CurrentOrNull?.Log.LogError("exception.StackTrace is null!");
        }
        AddRAWEventParameter(AnalyticsConstants.StackHeadKey, head, AnalyticsConstants.Pd32Postfix, false);
        return this;
    }

    public ErrorAnalyticsEvent SetDescription(string descr)
    {
        // Null does not match the pattern and is passed on as null; 501 characters become the
        // first 500.
        var text = descr is { Length: > MaxDescriptionLength } ? descr[..MaxDescriptionLength] : descr;
        AddStringParameter(AnalyticsConstants.DescrKey, text!, StringPostfixTypeLimit.LongString, false);
        return this;
    }
}
