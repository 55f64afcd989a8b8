using System.Reflection;
using System.Text;

namespace Engine;

/// <summary>
/// Text and sprites shipped with the game, found by name. Asynchronous loads complete in a later
/// frame's drain of the posting queue, as a streamed load would.
/// </summary>
/// <remarks>Registering a name again replaces the earlier entry, so a game can override a built-in one.</remarks>
public sealed class BuiltInResources
{
    private readonly Dictionary<string, Func<string?>> _texts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private readonly MainThreadQueue _mainThread;
    private readonly EngineLog _log;

    public BuiltInResources(MainThreadQueue mainThread, EngineLog log)
    {
        _mainThread = mainThread ?? throw new ArgumentNullException(nameof(mainThread));
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    public void RegisterText(string name, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        RegisterTextProvider(name, () => text);
    }

    /// <summary>Registers text produced on demand; a provider that returns null or throws counts as missing.</summary>
    public void RegisterTextProvider(string name, Func<string?> provider)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(provider);
        _texts[name] = provider;
    }

    public void RegisterSprite(string name, Sprite sprite)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(sprite);
        _sprites[name] = sprite;
    }

    /// <summary>
    /// Registers as text every embedded resource of <paramref name="assembly"/> whose manifest name starts
    /// with <paramref name="prefix"/>, under its file name without extension ("Game.content.config.json"
    /// with prefix "Game.content." becomes "config"). Returns the names registered.
    /// </summary>
    public IReadOnlyList<string> RegisterEmbedded(Assembly assembly, string prefix)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        ArgumentNullException.ThrowIfNull(prefix);
        var names = new List<string>();
        foreach (var resource in assembly.GetManifestResourceNames())
        {
            if (!resource.StartsWith(prefix, StringComparison.Ordinal)) continue;
            var name = NameOf(resource[prefix.Length..]);
            if (name.Length == 0) continue;
            RegisterTextProvider(name, () => ReadEmbedded(assembly, resource));
            names.Add(name);
        }
        return names;
    }

    /// <summary>The file name without its extension; folders may be written with dots or slashes.</summary>
    internal static string NameOf(string path)
    {
        var dot = path.LastIndexOf('.');
        var stem = dot > 0 ? path[..dot] : path;
        var cut = stem.LastIndexOfAny(['.', '/', '\\']);
        return stem[(cut + 1)..];
    }

    private static string? ReadEmbedded(Assembly assembly, string resource)
    {
        using var stream = assembly.GetManifestResourceStream(resource);
        if (stream == null) return null;
        using var reader = new StreamReader(stream, new UTF8Encoding(false), detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    public bool Has(string name) => name != null && (_texts.ContainsKey(name) || _sprites.ContainsKey(name));

    /// <summary>The text registered under <paramref name="name"/>; null when there is none.</summary>
    public string? LoadText(string name)
    {
        if (name == null || !_texts.TryGetValue(name, out var provider)) return null;
        try
        {
            return provider();
        }
        catch (Exception e)
        {
            _log.LogError($"Built-in text \"{name}\" could not be read: {EngineLog.ExceptionText(e)}");
            return null;
        }
    }

    public Sprite? LoadSprite(string name) => name != null && _sprites.TryGetValue(name, out var sprite) ? sprite : null;

    public EngineOperation<string?> LoadTextAsync(string name) => Later(() => LoadText(name));

    public EngineOperation<Sprite?> LoadSpriteAsync(string name) => Later(() => LoadSprite(name));

    private EngineOperation<T?> Later<T>(Func<T?> load)
    {
        var operation = new EngineOperation<T?>();
        _mainThread.Post(_ => operation.Complete(load()), null);
        return operation;
    }
}
