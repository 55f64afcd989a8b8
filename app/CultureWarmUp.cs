using System.Globalization;

namespace Morlisk.Desktop;

/// <summary>
/// The user's culture is read from the system's locale data the first time text is formatted, compared
/// or cased by it, some milliseconds that fell in the opening scene's load; read on the thread pool
/// while the window opens, the main thread finds it ready. Nothing about the culture changes.
/// </summary>
public static class CultureWarmUp
{
    public static void StartAhead() => ThreadPool.QueueUserWorkItem(static _ => Touch(CultureInfo.CurrentCulture));

    /// <summary>Reads what formatting, comparing and casing in <paramref name="culture"/> need.</summary>
    public static void Touch(CultureInfo culture)
    {
        _ = 1234.5.ToString(culture);
        _ = DateTime.UnixEpoch.ToString(culture);
        _ = culture.CompareInfo.Compare("a", "B");
        _ = culture.TextInfo.ToUpper("a");
    }
}
