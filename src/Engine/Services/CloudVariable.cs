namespace Kavel.Engine.Services;

/// <summary>A text variable of the game service's cloud storage.</summary>
/// <remarks>
/// The value is the local copy; it reaches the cloud with the next <see cref="IGameService.SaveCloudData"/>
/// and is reconciled with the stored copy by <see cref="Policy"/> on the next load.
/// </remarks>
public sealed class CloudVariable
{
    private string value;

    internal CloudVariable(string key, CloudConflictPolicy policy, string defaultValue)
    {
        Key = key;
        Policy = policy;
        DefaultValue = defaultValue;
        value = defaultValue;
    }

    public string Key { get; }

    public CloudConflictPolicy Policy { get; }

    public string DefaultValue { get; }

    /// <summary>The local copy.</summary>
    public string Value
    {
        get => value;
        set
        {
            this.value = value ?? DefaultValue;
            IsDirty = true;
            ChangedAtUtc = DateTime.UtcNow;
        }
    }

    /// <summary>True while the local copy holds a change the cloud has not been sent.</summary>
    public bool IsDirty { get; internal set; }

    /// <summary>When the local copy last changed (UTC).</summary>
    public DateTime ChangedAtUtc { get; internal set; }

    /// <summary>When the stored copy this one was last reconciled with was written (UTC); older stored copies are not a conflict.</summary>
    internal DateTime SyncedAtUtc { get; set; } = DateTime.MinValue;

    /// <summary>Puts the default back as a change to send.</summary>
    public void Reset() => Value = DefaultValue;

    internal void Load(string stored, DateTime storedAtUtc)
    {
        value = stored;
        ChangedAtUtc = storedAtUtc;
        SyncedAtUtc = storedAtUtc;
        IsDirty = false;
    }
}
