using Gorge.Platform.Diagnostics;

namespace Gorge.Platform.Animation;

/// <summary>
/// States, transitions and float parameters shared by every animator that uses it. Content builds a controller
/// once and sets it on the template's <see cref="Animator.runtimeAnimatorController"/>; copies made by
/// Instantiate share it (it is a plain class, not copied). Build it completely before animators play it.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorState> stateList = new();
    private readonly List<string> parameterNames = new();
    private readonly List<float> parameterDefaults = new();
    private int compiledSignature = -1;

    public AnimatorController(string name = "Controller") => this.name = name;

    public string name { get; }

    public IReadOnlyList<AnimatorState> states => stateList;

    /// <summary>The state every animator starts in (the first state added unless set).</summary>
    public string? defaultState { get; set; }

    public int parameterCount => parameterNames.Count;

    internal int[] parameterHashes = [];

    internal float[] defaults = [];

    internal string[] bonePaths = [];

    // Per state: for each track of its clip, the index of the bone in bonePaths.
    internal int[][] stateTrackBones = [];

    internal int defaultStateIndex;

    public AnimatorState AddState(string stateName, AnimationClip? clip)
    {
        var state = new AnimatorState(stateName, clip);
        stateList.Add(state);
        defaultState ??= stateName;
        return state;
    }

    /// <summary>Declares a float parameter with its starting value.</summary>
    public AnimatorController AddParameter(string parameterName, float defaultValue = 0f)
    {
        int existing = parameterNames.IndexOf(parameterName);
        if (existing >= 0)
        {
            parameterDefaults[existing] = defaultValue;
        }
        else
        {
            parameterNames.Add(parameterName);
            parameterDefaults.Add(defaultValue);
        }

        compiledSignature = -1;
        return this;
    }

    public string GetParameterName(int index) => parameterNames[index];

    public int FindState(string stateName)
    {
        for (int i = 0; i < stateList.Count; i++)
        {
            if (stateList[i].name == stateName)
            {
                return i;
            }
        }

        return -1;
    }

    internal int FindParameter(int hash)
    {
        var hashes = parameterHashes;
        for (int i = 0; i < hashes.Length; i++)
        {
            if (hashes[i] == hash)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Resolves names to indices; cheap when nothing changed since the last call.</summary>
    internal void EnsureCompiled()
    {
        int signature = Signature();
        if (signature == compiledSignature)
        {
            return;
        }

        // Parameters named only in conditions are declared with 0.
        foreach (var state in stateList)
        {
            foreach (var transition in state.transitions)
            {
                foreach (var condition in transition.conditions)
                {
                    if (!parameterNames.Contains(condition.parameter))
                    {
                        parameterNames.Add(condition.parameter);
                        parameterDefaults.Add(0f);
                    }
                }
            }
        }

        parameterHashes = new int[parameterNames.Count];
        for (int i = 0; i < parameterNames.Count; i++)
        {
            parameterHashes[i] = Animator.StringToHash(parameterNames[i]);
        }

        defaults = [.. parameterDefaults];

        var paths = new List<string>();
        stateTrackBones = new int[stateList.Count][];
        for (int s = 0; s < stateList.Count; s++)
        {
            var state = stateList[s];
            state.index = s;
            var tracks = state.clip?.tracks;
            var bones = new int[tracks?.Count ?? 0];
            for (int t = 0; t < bones.Length; t++)
            {
                string path = tracks![t].path;
                int index = paths.IndexOf(path);
                if (index < 0)
                {
                    index = paths.Count;
                    paths.Add(path);
                }

                bones[t] = index;
            }

            stateTrackBones[s] = bones;

            foreach (var transition in state.transitions)
            {
                transition.destinationIndex = FindState(transition.destination);
                if (transition.destinationIndex < 0)
                {
                    Log.Error($"Animator controller {name}: state \"{state.name}\" has a transition to the unknown state \"{transition.destination}\".");
                }

                var indices = new int[transition.conditions.Count];
                for (int c = 0; c < indices.Length; c++)
                {
                    indices[c] = parameterNames.IndexOf(transition.conditions[c].parameter);
                }

                transition.parameterIndices = indices;
            }
        }

        bonePaths = [.. paths];
        defaultStateIndex = defaultState is null ? 0 : Math.Max(0, FindState(defaultState));
        compiledSignature = Signature();
    }

    private int Signature()
    {
        var hash = new HashCode();
        hash.Add(parameterNames.Count);
        hash.Add(defaultState);
        foreach (var state in stateList)
        {
            hash.Add(state.clip);
            hash.Add(state.clip?.tracks.Count ?? 0);
            var transitions = state.transitions;
            hash.Add(transitions.Count);

            // Indexed: every bind checks the signature, and an interface's enumerator would be garbage each time.
            for (int i = 0; i < transitions.Count; i++)
            {
                hash.Add(transitions[i].conditions.Count);
            }
        }

        return hash.ToHashCode();
    }
}
