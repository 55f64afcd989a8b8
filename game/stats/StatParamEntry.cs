using Newtonsoft.Json;

/// <summary>One saved parameter of an unsent event; "date" holds the value as text.</summary>
public sealed class StatParamEntry
{
#pragma warning disable IDE1006 // the saved format's own names
    [JsonProperty(Order = 1)] public string key = "";
    [JsonProperty(Order = 2)] public string date = "";
    [JsonProperty(Order = 3)] public string postfix = "";
#pragma warning restore IDE1006
}
