/*
 * Loads build details from JSON through Load, which falls back to a placeholder description when
 * no usable text is found, so callers get an object and not null. Whether this is a development
 * build is asked of the running world, not read from the JSON.
 */
using Engine;
using Newtonsoft.Json;

/// <summary>A description of the build, read from the built-in resource "BuildInfo" when it exists.</summary>
public sealed class BuildInfo
{
    public const string BuildInfoPath = "BuildInfo";

    public string BundleIdentifier = "";
    public string BundleVersion = "";
    public string SourceCodeVersion = "";
    public string BuildJob = "";
    public int BuildNumber;
    public string[] BuildDefines = Array.Empty<string>();
    public string MilestoneCodename = "";

    /// <summary>
    /// Json.NET skips private fields unless they are marked, so the attribute is what lets the raw
    /// number be read and written; the DateTime view below is ignored to keep one stored form.
    /// </summary>
    [JsonProperty("_buildTimestamp")]
    private long _buildTimestamp;

    /// <summary>Stored as a file time (UTC); seen as local time.</summary>
    [JsonIgnore]
    public DateTime BuildTimestamp
    {
        // An unset stamp of 0, as in Load's fallback, reads as 1 January 1601 UTC shifted to local
        // time.
        get => DateTime.FromFileTimeUtc(_buildTimestamp).ToLocalTime();
        set => _buildTimestamp = value.ToUniversalTime().ToFileTimeUtc();
    }

    [JsonIgnore]
    public bool IsDevelopmentBuild => World.CurrentOrNull?.App.IsDevelopmentBuild ?? false;

    public static BuildInfo Load()
    {
        // With no current world the text is null and the fallback is returned, without a warning.
        var text = World.CurrentOrNull?.Resources.LoadText(BuildInfoPath);
        if (!string.IsNullOrEmpty(text))
        {
            try
            {
                var info = JsonConvert.DeserializeObject<BuildInfo>(text);
                // The JSON literal null deserializes to null without an exception, so it also
                // drops through to the fallback.
                if (info != null) return info;
            }
            catch (JsonException e)
            {
                World.CurrentOrNull?.Log.LogWarning($"BuildInfo does not read: {e.Message}");
            }
        }
        // BuildNumber -1 tells this fallback from a description that leaves the number out, which
        // keeps 0.
        return new BuildInfo
        {
            BundleIdentifier = "Unknown",
            BundleVersion = "Unknown",
            SourceCodeVersion = "Unknown",
            MilestoneCodename = "Unknown",
            BuildNumber = -1,
            BuildJob = "Manual build",
            BuildDefines = new[] { "UNKNOWN", "UNKNOWN", "UNKNOWN" },
        };
    }

    public override string ToString()
    {
        var nl = Environment.NewLine;
        return "BundleIdentifier: " + BundleIdentifier + nl
            + "BundleVersion: " + BundleVersion + nl
            + "SourceCodeVersion: " + SourceCodeVersion + nl
            + "BuildJob: " + BuildJob + nl
            + "IsDevelopmentBuild: " + (IsDevelopmentBuild ? "True" : "False") + nl
            + "BuildNumber: " + BuildNumber.ToString(System.Globalization.CultureInfo.InvariantCulture) + nl
            + "BuildDefines: " + string.Join(", ", BuildDefines) + nl
            + "MilestoneCodename: " + MilestoneCodename;
    }
}
