using System.Globalization;

namespace Burrow.Game.Core;

/// <summary>
/// The settings keys of one family of counters ("deathCountBy_" and the id): each id's key is made once and reused,
/// so counting again builds no text.
/// </summary>
internal sealed class CounterKeys(string prefix)
{
    private readonly Dictionary<int, string> _keys = [];

    public string For(int id)
    {
        lock (_keys)
        {
            if (!_keys.TryGetValue(id, out var key)) _keys.Add(id, key = prefix + id.ToString(CultureInfo.InvariantCulture));
            return key;
        }
    }
}
