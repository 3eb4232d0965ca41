using Hollowtide.Engine.Core;

namespace Hollowtide.Engine.Animation;

// The parameters: values by name or hash, each name checked for its type once.
public sealed partial class Animator
{
    /// <summary>A stable hash of a parameter or state name, for lookups that skip the string (FNV-1a).</summary>
    public static int StringToHash(string name)
    {
        var hash = 2166136261u;
        foreach (var c in name)
        {
            hash = (hash ^ c) * 16777619u;
        }

        return unchecked((int)hash);
    }

    public void SetFloat(string name, float value)
    {
        var i = Parameter(name, AnimatorParameterType.Float);
        if (i >= 0)
        {
            _floats[i] = value;
        }
    }

    public void SetFloat(int id, float value)
    {
        var i = Parameter(id, AnimatorParameterType.Float);
        if (i >= 0)
        {
            _floats[i] = value;
        }
    }

    /// <summary>The value of a float parameter; 0 for an unknown one.</summary>
    public float GetFloat(string name)
    {
        var i = Parameter(name, AnimatorParameterType.Float);
        return i >= 0 ? _floats[i] : 0f;
    }

    public float GetFloat(int id)
    {
        var i = Parameter(id, AnimatorParameterType.Float);
        return i >= 0 ? _floats[i] : 0f;
    }

    public void SetInteger(string name, int value)
    {
        var i = Parameter(name, AnimatorParameterType.Int);
        if (i >= 0)
        {
            _ints[i] = value;
        }
    }

    public void SetInteger(int id, int value)
    {
        var i = Parameter(id, AnimatorParameterType.Int);
        if (i >= 0)
        {
            _ints[i] = value;
        }
    }

    public int GetInteger(string name)
    {
        var i = Parameter(name, AnimatorParameterType.Int);
        return i >= 0 ? _ints[i] : 0;
    }

    public void SetBool(string name, bool value)
    {
        var i = Parameter(name, AnimatorParameterType.Bool);
        if (i >= 0)
        {
            _bools[i] = value;
        }
    }

    public void SetBool(int id, bool value)
    {
        var i = Parameter(id, AnimatorParameterType.Bool);
        if (i >= 0)
        {
            _bools[i] = value;
        }
    }

    /// <summary>The value of a bool parameter, or whether a trigger is set; false for an unknown one.</summary>
    public bool GetBool(string name)
    {
        var i = Parameter(name, AnimatorParameterType.Bool);
        return i >= 0 && _bools[i];
    }

    public bool GetBool(int id)
    {
        var i = Parameter(id, AnimatorParameterType.Bool);
        return i >= 0 && _bools[i];
    }

    /// <summary>Sets a trigger; it stays set until a transition uses it (setting it again changes nothing).</summary>
    public void SetTrigger(string name)
    {
        var i = Parameter(name, AnimatorParameterType.Trigger);
        if (i >= 0)
        {
            _bools[i] = true;
        }
    }

    public void SetTrigger(int id)
    {
        var i = Parameter(id, AnimatorParameterType.Trigger);
        if (i >= 0)
        {
            _bools[i] = true;
        }
    }

    public void ResetTrigger(string name)
    {
        var i = Parameter(name, AnimatorParameterType.Trigger);
        if (i >= 0)
        {
            _bools[i] = false;
        }
    }

    public void ResetTrigger(int id)
    {
        var i = Parameter(id, AnimatorParameterType.Trigger);
        if (i >= 0)
        {
            _bools[i] = false;
        }
    }

    /// <summary>Whether the controller has a parameter of this name.</summary>
    public bool HasParameter(string name) => EnsureBound() && _bound!.FindParameter(name) >= 0;

    private int Parameter(string name, AnimatorParameterType type)
    {
        if (!EnsureBound())
        {
            ReportNoControllerOnce();
            return -1;
        }

        var i = _bound!.FindParameter(name);
        if (i < 0)
        {
            FirstReport(_bound, name, ReportUnknownParameter)?.Warning($"Animator on '{GameObject.Name}': controller '{_bound.Name}' has no parameter '{name}'");
            return -1;
        }

        return CheckType(i, type);
    }

    private int Parameter(int hash, AnimatorParameterType type)
    {
        if (!EnsureBound())
        {
            ReportNoControllerOnce();
            return -1;
        }

        var i = _bound!.FindParameter(hash);
        if (i < 0)
        {
            FirstReport(_bound, "", ReportUnknownParameter, hash)?.Warning($"Animator on '{GameObject.Name}': controller '{_bound.Name}' has no parameter with hash {hash}");
            return -1;
        }

        return CheckType(i, type);
    }

    private int CheckType(int i, AnimatorParameterType asked)
    {
        var parameter = _bound!.ParameterArray[i];
        // Reading a trigger as a bool is allowed: it tells whether the trigger is pending.
        if (parameter.Type == asked || (asked == AnimatorParameterType.Bool && parameter.Type == AnimatorParameterType.Trigger))
        {
            return i;
        }

        FirstReport(_bound, parameter.Name, ReportWrongType)?.Warning($"Animator on '{GameObject.Name}': parameter '{parameter.Name}' of controller '{_bound.Name}' is a {parameter.Type.ToString().ToLowerInvariant()}, not a {asked.ToString().ToLowerInvariant()}");
        return -1;
    }
}
