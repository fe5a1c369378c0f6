namespace Vostrel.Stitch.Tests.Shell;

/// <summary>The root and the pop-up queue keep static state; their tests run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RootCollection
{
    public const string Name = "root";
}
