/*
 * Logs a component's lifecycle callbacks as text, so that a test can compare order and frame
 * numbers in one list.
 */
using Ostrel.Engine.Scene;

namespace Ostrel.Engine.Tests.Scene;

/// <summary>Writes "name.Callback@frame" for each lifecycle callback into a shared list.</summary>
internal class Recorder : Component
{
    /// <summary>
    /// Starts as a private list; assign a common one to interleave several recorders.
    /// </summary>
    public List<string> Calls { get; set; } = [];

    public string Label { get; set; } = "c";

    public Action<Recorder>? OnUpdate { get; set; }

    protected internal override void Awake() => Record(nameof(Awake));

    protected internal override void Start() => Record(nameof(Start));

    protected internal override void Update()
    {
        // Recorded before the hook runs, so the entry remains even if OnUpdate throws.
        Record(nameof(Update));
        OnUpdate?.Invoke(this);
    }

    protected internal override void LateUpdate() => Record(nameof(LateUpdate));

    protected internal override void OnDestroy() => Record(nameof(OnDestroy));

    private void Record(string callback) => Calls.Add($"{Label}.{callback}@{Ostrel.Engine.Loop.Time.FrameCount}");
}
