/*
 * Counts and records the Init and UpdateData calls it receives, and can hold back Initialized or
 * IsDone until the test calls BecomeReady or FinishUpdate.
 */
using Vostrel.Stitch.Modules;

namespace Vostrel.Stitch.Tests.Shell;

/// <summary>A module whose readiness and data update the test decides.</summary>
public sealed class FakeModule(string name, bool readyOnInit = true, bool doneOnUpdate = true, string? status = null) : Module
{
    public string Name { get; } = name;

    public bool ReadyOnInit { get; set; } = readyOnInit;

    public bool DoneOnUpdate { get; set; } = doneOnUpdate;

    public int InitCalls { get; private set; }

    public int UpdateCalls { get; private set; }

    /// <summary>
    /// Modules given the same list show the order of calls across them.
    /// </summary>
    public List<string> Journal { get; init; } = [];

    public override void Init()
    {
        InitCalls++;
        Journal.Add(Name + ".Init");
        if (ReadyOnInit)
        {
            Initialized = true;
        }
    }

    public override string? UpdateData()
    {
        UpdateCalls++;
        Journal.Add(Name + ".UpdateData");
        // Assigned both ways, so a held-back update also clears an earlier IsDone.
        IsDone = DoneOnUpdate;
        return status;
    }

    public void BecomeReady() => Initialized = true;

    public void FinishUpdate() => IsDone = true;
}
