/*
 * Appends one line per hook in the order of the calls, so a test can compare a whole sequence with
 * a list. Each recorder starts with a journal of its own; assign one list to several to see how
 * their hooks interleave. Journal and Label are read when a hook runs, so changing them later
 * leaves earlier lines as they were.
 */
using Stackyard.Engine;

namespace Stackyard.Engine.Tests.Support;

/// <summary>Writes every lifecycle hook it receives into a shared journal, as "name:Hook".</summary>
public sealed class Recorder : Component
{
    public List<string> Journal { get; set; } = [];

    public string Label { get; set; } = "";

    public Action<Recorder>? OnUpdate { get; set; }

    protected internal override void Awake() => Journal.Add($"{Label}:Awake");

    protected internal override void OnEnable() => Journal.Add($"{Label}:Enable");

    protected internal override void Start() => Journal.Add($"{Label}:Start");

    protected internal override void Update()
    {
        // Written before the callback, so the update is on record even if the callback throws.
        Journal.Add($"{Label}:Update");
        OnUpdate?.Invoke(this);
    }

    protected internal override void OnDisable() => Journal.Add($"{Label}:Disable");

    protected internal override void OnDestroy() => Journal.Add($"{Label}:Destroy");

    protected internal override void OnPointerDown() => Journal.Add($"{Label}:PointerDown");

    protected internal override void OnPointerDrag() => Journal.Add($"{Label}:PointerDrag");

    protected internal override void OnPointerUp() => Journal.Add($"{Label}:PointerUp");

    protected internal override void OnTriggerEnter(BoxCollider other) => Journal.Add($"{Label}:Enter:{other.Name}");

    protected internal override void OnTriggerExit(BoxCollider other) => Journal.Add($"{Label}:Exit:{other.Name}");
}
