/*
 * Turns engine callbacks into ordered text entries that a test can compare. Recorders given the
 * same Journal list interleave their entries in call order, with Label telling them apart.
 */
using Stackyard.Engine;

namespace Stackyard.TestSupport;

/// <summary>Writes every lifecycle hook it receives into a shared journal, as "name:Hook".</summary>
public sealed class Recorder : Component
{
    /// <summary>
    /// Each recorder starts with its own list; assign one list to several to see their relative
    /// order. Hooks that run before the assignment write to the old list.
    /// </summary>
    public List<string> Journal { get; set; } = [];

    public string Label { get; set; } = "";

    public Action<Recorder>? OnUpdate { get; set; }

    protected override void Awake() => Journal.Add($"{Label}:Awake");

    protected override void OnEnable() => Journal.Add($"{Label}:Enable");

    protected override void Start() => Journal.Add($"{Label}:Start");

    protected override void Update()
    {
        // The entry is added before the callback runs, so anything OnUpdate journals comes after
        // it.
        Journal.Add($"{Label}:Update");
        OnUpdate?.Invoke(this);
    }

    protected override void OnDisable() => Journal.Add($"{Label}:Disable");

    protected override void OnDestroy() => Journal.Add($"{Label}:Destroy");

    protected override void OnPointerDown() => Journal.Add($"{Label}:PointerDown");

    protected override void OnPointerDrag() => Journal.Add($"{Label}:PointerDrag");

    protected override void OnPointerUp() => Journal.Add($"{Label}:PointerUp");

    /// <summary>
    /// With Label "a" and a collider named "b", this adds "a:Enter:b".
    /// </summary>
    protected override void OnTriggerEnter(BoxCollider other) => Journal.Add($"{Label}:Enter:{other.Name}");

    protected override void OnTriggerExit(BoxCollider other) => Journal.Add($"{Label}:Exit:{other.Name}");
}
