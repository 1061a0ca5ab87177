/*
 * Objects passed to AddObject are parented under a named holder, itself a child of this
 * component's object, so keeping that one object alive keeps them all. GameManager.ResetLevel
 * calls Lock before it reloads the level. When RunLinks.NewSceneLoaded fires, the component gives
 * up Instance and destroys its object with everything beneath it.
 */
using Kavel.Engine;

namespace Kavel.Game.Core;

/// <summary>Carries generated scene objects over a restart of the same level, grouped under named holders.</summary>
public sealed class KeepOnReload : Behaviour
{
    public readonly List<SceneObject> parentObjects = new();

    static KeepOnReload() => Runtime.Disposed += () => Instance = null;

    public static KeepOnReload? Instance { get; private set; }

    protected override void Awake()
    {
        // A second copy, such as one in the reloaded scene, destroys itself so that Instance still
        // leads to the kept holders.
        if (Instance is not null && Instance != this && !Instance.IsDestroyed)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        Instance = this;
    }

    protected override void OnEnable() => RunLinks.NewSceneLoaded += OnNewSceneLoaded;

    protected override void OnDisable() => RunLinks.NewSceneLoaded -= OnNewSceneLoaded;

    protected override void OnDestroy()
    {
        RunLinks.NewSceneLoaded -= OnNewSceneLoaded;
        // A rejected duplicate also gets here and must not clear the survivor's Instance.
        if (Instance == this)
            Instance = null;
    }

    /// <summary>Marks the holder to survive the next scene load.</summary>
    public void Lock() => SceneObject.DontDestroyOnLoad(SceneObject);

    public void AddObject(SceneObject obj, string parentName)
    {
        var holder = FindHolder(parentName);
        if (holder is null)
        {
            holder = new SceneObject(parentName);
            holder.Transform.SetParent(Transform, false);
            parentObjects.Add(holder);
        }
        obj.Transform.SetParent(holder.Transform, true);
    }

    /// <summary>The direct children of the first holder named <paramref name="parentName"/>, or null.</summary>
    public List<SceneObject>? GetObjects(string parentName)
    {
        var holder = FindHolder(parentName);
        if (holder is null)
            return null;
        var list = new List<SceneObject>(holder.Transform.ChildCount);
        for (int i = 0; i < holder.Transform.ChildCount; i++)
            list.Add(holder.Transform.GetChild(i).SceneObject);
        return list;
    }

    public void DestroyObjects(string parentName)
    {
        // Runs backwards because RemoveAt shifts later entries: with holders A, B, A, removing A
        // takes index 2, then 0, and leaves B.
        for (int i = parentObjects.Count - 1; i >= 0; i--)
        {
            if (parentObjects[i].Name != parentName)
                continue;
            SceneObject.Destroy(parentObjects[i]);
            parentObjects.RemoveAt(i);
        }
    }

    /// <summary>
    /// Skips destroyed holders, so AddObject creates a fresh one under the same name.
    /// </summary>
    private SceneObject? FindHolder(string parentName)
    {
        foreach (var holder in parentObjects)
            if (holder.Name == parentName && !holder.IsDestroyed)
                return holder;
        return null;
    }

    private void OnNewSceneLoaded()
    {
        // Cleared before the destroy, so a newcomer's Awake can claim Instance straight away.
        Instance = null;
        SceneObject.Destroy(SceneObject);
    }
}
