using Gorge.Platform.Core;

namespace Gorge.Platform.Tests.Core;

/// <summary>Records each moment it receives into a shared journal as "tag:Moment".</summary>
public class LifecycleProbe : Behaviour
{
    public static readonly List<string> Journal = new();

    /// <summary>Fixed steps depend on the frame delta; most tests leave them out of the journal.</summary>
    public static bool RecordFixedSteps;

    public string label = "probe";

    protected internal override void Awake() => Journal.Add($"{label}:Awake");

    protected internal override void OnEnable() => Journal.Add($"{label}:OnEnable");

    protected internal override void Start() => Journal.Add($"{label}:Start");

    protected internal override void FixedUpdate()
    {
        if (RecordFixedSteps)
        {
            Journal.Add($"{label}:FixedUpdate");
        }
    }

    protected internal override void Update() => Journal.Add($"{label}:Update");

    protected internal override void LateUpdate() => Journal.Add($"{label}:LateUpdate");

    protected internal override void OnDisable() => Journal.Add($"{label}:OnDisable");

    protected internal override void OnDestroy() => Journal.Add($"{label}:OnDestroy");
}
