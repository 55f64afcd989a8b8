using System.Collections.ObjectModel;
using System.Text;

namespace Norrow.Wendry.Analytics;

/// <summary>An event type plus its parameters, kept in insertion order; every event starts with "type" and "v".</summary>
public abstract class BaseAnalyticsEvent : IAnalyticsEvent
{
    // Insertion order is the wire order, and a replaced value must keep its key's place.
    private readonly OrderedDictionary<string, AnalyticsEventParameter> _eventParameters = new(StringComparer.Ordinal);

    protected BaseAnalyticsEvent(string type)
    {
        if (string.IsNullOrEmpty(type)) throw new ArgumentNullException("type can not be null or emprty!");
        EventType = type;
        AddRAWEventParameter(AnalyticsConstants.TypeKey, type, "", false);
        AddRAWEventParameter(AnalyticsConstants.StatVersionKey, AnalyticsConstants.StatVersionValue, "", false);
    }

    public string EventType { get; }

    /// <summary>A fresh read-only view over the live parameters.</summary>
    public virtual IReadOnlyDictionary<string, AnalyticsEventParameter> EventParameters =>
        new ReadOnlyDictionary<string, AnalyticsEventParameter>(_eventParameters);

    public override string ToString()
    {
        var text = new StringBuilder(GetType().Name).Append(' ');
        foreach (var (key, parameter) in _eventParameters) text.Append(key).Append(':').Append(parameter).Append(';');
        return text.ToString();
    }

    public abstract void SetRequiredParamerters(string project, string environment, string buildVersion);

    /// <summary>Stores a parameter without any rule; a present key is replaced in place only with <paramref name="canOverride"/>.</summary>
    protected void AddRAWEventParameter(string key, object value, string postfix, bool canOverride)
    {
        if (string.IsNullOrEmpty(key)) throw new ArgumentNullException("key can not be null or emprty!");
        if (value == null) throw new ArgumentNullException("value can not be null!");
        if (postfix == null) throw new ArgumentNullException("postfix can not be null!");
        if (_eventParameters.TryGetValue(key, out var existing) && !canOverride)
            throw new AnalyticsEventParameterAlreadyExistsException(key, existing);
        _eventParameters[key] = new AnalyticsEventParameter(key, value, postfix);
    }
}
