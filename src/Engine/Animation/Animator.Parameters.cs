namespace Kavel.Engine.Animation;

public sealed partial class Animator
{
    private AnimatorControllerParameterType[] paramTypes = [];
    private string[] paramNames = [];
    private float[] paramValues = [];
    private readonly Dictionary<int, int> paramByHash = new();
    private readonly HashSet<int> warnedParams = new();

    /// <summary>Sets a bool parameter.</summary>
    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value, name);

    /// <summary>Sets a bool parameter by id.</summary>
    public void SetBool(int id, bool value) => SetBool(id, value, null);

    /// <summary>A bool parameter's value (false when unknown).</summary>
    public bool GetBool(string name) => GetBool(StringToHash(name), name);

    /// <summary>A bool parameter's value by id.</summary>
    public bool GetBool(int id) => GetBool(id, null);

    /// <summary>Sets a float parameter.</summary>
    public void SetFloat(string name, float value) => Set(StringToHash(name), AnimatorControllerParameterType.Float, value, name);

    /// <summary>Sets a float parameter by id.</summary>
    public void SetFloat(int id, float value) => Set(id, AnimatorControllerParameterType.Float, value, null);

    /// <summary>A float parameter's value (0 when unknown).</summary>
    public float GetFloat(string name) => Get(StringToHash(name), AnimatorControllerParameterType.Float, name);

    /// <summary>A float parameter's value by id.</summary>
    public float GetFloat(int id) => Get(id, AnimatorControllerParameterType.Float, null);

    /// <summary>Sets an int parameter.</summary>
    public void SetInteger(string name, int value) => Set(StringToHash(name), AnimatorControllerParameterType.Int, value, name);

    /// <summary>Sets an int parameter by id.</summary>
    public void SetInteger(int id, int value) => Set(id, AnimatorControllerParameterType.Int, value, null);

    /// <summary>An int parameter's value (0 when unknown).</summary>
    public int GetInteger(string name) => (int)Get(StringToHash(name), AnimatorControllerParameterType.Int, name);

    /// <summary>An int parameter's value by id.</summary>
    public int GetInteger(int id) => (int)Get(id, AnimatorControllerParameterType.Int, null);

    /// <summary>Sets a trigger: it stays set until a transition that tests it is taken, or <see cref="ResetTrigger(string)"/>.</summary>
    public void SetTrigger(string name) => Set(StringToHash(name), AnimatorControllerParameterType.Trigger, 1f, name);

    /// <summary>Sets a trigger by id.</summary>
    public void SetTrigger(int id) => Set(id, AnimatorControllerParameterType.Trigger, 1f, null);

    /// <summary>Clears a trigger that no transition has taken yet.</summary>
    public void ResetTrigger(string name) => Set(StringToHash(name), AnimatorControllerParameterType.Trigger, 0f, name);

    /// <summary>Clears a trigger by id.</summary>
    public void ResetTrigger(int id) => Set(id, AnimatorControllerParameterType.Trigger, 0f, null);

    /// <summary>True when the controller has a parameter of that name.</summary>
    public bool HasParameter(string name)
    {
        EnsureBound();
        return paramByHash.ContainsKey(StringToHash(name));
    }

    private void SetBool(int id, bool value, string? name)
    {
        EnsureBound();
        if (paramByHash.TryGetValue(id, out int i) && paramTypes[i] == AnimatorControllerParameterType.Trigger)
        {
            paramValues[i] = value ? 1f : 0f;
            return;
        }
        Set(id, AnimatorControllerParameterType.Bool, value ? 1f : 0f, name);
    }

    private bool GetBool(int id, string? name)
    {
        EnsureBound();
        if (paramByHash.TryGetValue(id, out int i) && paramTypes[i] == AnimatorControllerParameterType.Trigger)
            return paramValues[i] != 0f;
        return Get(id, AnimatorControllerParameterType.Bool, name) != 0f;
    }

    private void Set(int id, AnimatorControllerParameterType type, float value, string? name)
    {
        EnsureBound();
        int i = Find(id, type, name);
        if (i >= 0)
            paramValues[i] = value;
    }

    private float Get(int id, AnimatorControllerParameterType type, string? name)
    {
        EnsureBound();
        int i = Find(id, type, name);
        return i >= 0 ? paramValues[i] : 0f;
    }

    private int Find(int id, AnimatorControllerParameterType type, string? name)
    {
        if (!paramByHash.TryGetValue(id, out int i))
        {
            if (warnedParams.Add(id))
                Log.Warning($"Animator :: {SceneObject.Name}: no parameter '{name ?? id.ToString()}' in controller '{controller?.Name}'");
            return -1;
        }
        if (paramTypes[i] != type)
        {
            if (warnedParams.Add(id))
                Log.Warning($"Animator :: {SceneObject.Name}: parameter '{paramNames[i]}' is a {paramTypes[i]}, not a {type}");
            return -1;
        }
        return i;
    }

    private void BindParameters(AnimatorController c)
    {
        paramByHash.Clear();
        warnedParams.Clear();
        int n = c.parameters.Count;
        paramTypes = new AnimatorControllerParameterType[n];
        paramNames = new string[n];
        paramValues = new float[n];
        for (int i = 0; i < n; i++)
        {
            var p = c.parameters[i];
            paramTypes[i] = p.type;
            paramNames[i] = p.name;
            paramValues[i] = p.type switch
            {
                AnimatorControllerParameterType.Float => p.defaultFloat,
                AnimatorControllerParameterType.Int => p.defaultInt,
                AnimatorControllerParameterType.Bool => p.defaultBool ? 1f : 0f,
                _ => 0f,
            };
            if (!paramByHash.TryAdd(StringToHash(p.name), i))
                Log.Warning($"Animator :: controller '{c.Name}' has parameter '{p.name}' twice; the first is used");
        }
    }

    private int ParameterIndex(string name) => paramByHash.TryGetValue(StringToHash(name), out int i) ? i : -1;
}
