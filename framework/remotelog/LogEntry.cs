/*
 * Holds a log's text and its parameters in a growable array, of which the first _count slots are
 * in use. The constructors funnel into one that takes over the given array; the string indexer
 * finds keys through IndexOf and then updates or appends, while the int indexer and the enumerator
 * read by position. YarrowManager enumerates the pairs to build the text it sends.
 */
using System.Collections;

namespace Norrow.Wendry.Yarrow;

/// <summary>
/// One log for the remote service: a body, an optional type and key/value parameters. A pair array given
/// to the constructor is used as it is (not copied) until the first pair that does not fit is added.
/// </summary>
public sealed class LogEntry : IEnumerable<KeyValuePair<string, string>>
{
    private const int Growth = 4;

    private KeyValuePair<string, string>[]? _parameters;
    /// <summary>
    /// Can be less than the array's length once the array has grown. While it is 0 the array may
    /// still be null, so IndexOf and the int indexer test against it before touching the array.
    /// </summary>
    private int _count;

    public LogEntry(string body)
        : this(null, body, (KeyValuePair<string, string>[]?)null)
    {
    }

    public LogEntry(string body, KeyValuePair<string, string>[]? pairs)
        : this(null, body, pairs)
    {
    }

    public LogEntry(string body, IReadOnlyDictionary<string, string>? map)
        : this(null, body, map)
    {
    }

    public LogEntry(string? type, string body)
        : this(type, body, (KeyValuePair<string, string>[]?)null)
    {
    }

    public LogEntry(string? type, string body, KeyValuePair<string, string>[]? pairs)
    {
        Type = type;
        Body = body;
        _parameters = pairs;
        _count = pairs?.Length ?? 0;
    }

    /// <summary>
    /// ToArray copies the map, so later changes to the entry leave the map alone.
    /// </summary>
    public LogEntry(string? type, string body, IReadOnlyDictionary<string, string>? map)
        : this(type, body, map?.ToArray())
    {
    }

#pragma warning disable CA1051 // public fields: the owner fills the entry before sending
    public string? Type;

    public string Body;
#pragma warning restore CA1051

    public int ParametersCount => _count;

    public KeyValuePair<string, string> this[int index]
    {
        get
        {
            ArgumentOutOfRangeException.ThrowIfNegative(index);
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, _count);
            return _parameters![index];
        }
    }

    /// <summary>The first pair whose key matches ignoring case; setting appends when there is none.</summary>
    public string? this[string key]
    {
        get
        {
            var index = IndexOf(key);
            return index < 0 ? null : _parameters![index].Value;
        }
        set
        {
            var index = IndexOf(key);
            if (index >= 0)
            {
                // Replaces the pair in place under its stored spelling: setting "UID" over "uid"
                // keeps "uid". If the array came from the caller and is still in use, the caller
                // sees the change too.
                _parameters![index] = new KeyValuePair<string, string>(_parameters[index].Key, value!);
                return;
            }
            if (_parameters == null || _count == _parameters.Length)
            {
                // A given array of 2 pairs is already full: the third pair moves them to a new
                // array of 6, and the next three fit without copying.
                var grown = new KeyValuePair<string, string>[_count + Growth];
                if (_parameters != null) Array.Copy(_parameters, grown, _count);
                _parameters = grown;
            }
            _parameters[_count++] = new KeyValuePair<string, string>(key, value!);
        }
    }

    public IEnumerator<KeyValuePair<string, string>> GetEnumerator() => new Enumerator(this);

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private int IndexOf(string key)
    {
        for (var i = 0; i < _count; i++)
        {
            if (string.Equals(_parameters![i].Key, key, StringComparison.OrdinalIgnoreCase)) return i;
        }
        return -1;
    }

    private sealed class Enumerator : IEnumerator<KeyValuePair<string, string>>
    {
        private readonly LogEntry _entry;
        private int _index = -1;

        public Enumerator(LogEntry entry) => _entry = entry;

        public KeyValuePair<string, string> Current => _entry._parameters![_index];

        object IEnumerator.Current => Current;

        /// <summary>
        /// The index starts at -1, so the first call lands on 0. The count is read live, so a pair
        /// appended during a loop is visited as well.
        /// </summary>
        public bool MoveNext() => ++_index < _entry._count;

        public void Reset() => throw new NotSupportedException();

        public void Dispose()
        {
        }
    }
}
