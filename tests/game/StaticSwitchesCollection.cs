namespace Vostrel.Stitch.Tests;

/// <summary>
/// The sound and music switches, the first-session flags of the analytics and the remote fetch flag
/// are static by design (every screen reads them); their tests run alone, not beside other tests.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class StaticSwitchesCollection
{
    public const string Name = "static switches";
}
