namespace Vostrel.Stitch.Tests.Screen;

/// <summary>The board's touch permission is one flag for the whole program, so these tests run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class BoardInputCollection
{
    public const string Name = "Board input";
}
