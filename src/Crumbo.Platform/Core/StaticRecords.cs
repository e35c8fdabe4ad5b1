namespace Crumbo.Platform;

/// <summary>
/// The game state that lives in static fields for the whole process (shared records, run states, live
/// singletons): each registers how it goes back to its values at process start and, where its fields are
/// worth seeing, the type whose public static fields a state dump shows. Hosts that run many sessions in
/// one process (the headless host, tests) reset them all through <see cref="ResetAll"/>, so no host keeps
/// a list of its own.
/// </summary>
public sealed class StaticRecords
{
    private readonly List<StaticRecord> _records = new();

    /// <summary>The records in the order they were registered.</summary>
    public IReadOnlyList<StaticRecord> All => _records;

    /// <summary>A record whose public static fields a dump shows under the type's name.</summary>
    public void Register(Type record, Action reset) => Register(record.Name, reset, record);

    /// <summary>
    /// A record under <paramref name="name"/>; <paramref name="dumped"/> is the type whose public static
    /// fields a dump shows, or null for one that is only reset (such as a live singleton). Registering a
    /// name again replaces it, so a module may register twice without doubling its reset.
    /// </summary>
    public void Register(string name, Action reset, Type? dumped = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(reset);
        var record = new StaticRecord(name, reset, dumped);
        var i = _records.FindIndex(r => r.Name == name);
        if (i >= 0) _records[i] = record;
        else _records.Add(record);
    }

    public bool IsRegistered(string name) => _records.Exists(r => r.Name == name);

    /// <summary>Puts every registered record back to its values at process start.</summary>
    public void ResetAll()
    {
        foreach (var record in _records) record.Reset();
    }

    /// <summary>The types a state dump shows, in registration order.</summary>
    public IEnumerable<Type> Dumped => _records.Where(r => r.Dumped is not null).Select(r => r.Dumped!);
}

/// <summary>One registered record: its name, how it resets, and the type a dump shows (if any).</summary>
public sealed record StaticRecord(string Name, Action Reset, Type? Dumped);
