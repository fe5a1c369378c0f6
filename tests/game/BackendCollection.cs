namespace Vostrel.Stitch.Tests;

/// <summary>Tests that touch the backend client's and account's single instances run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class BackendCollection
{
    public const string Name = "Backend";
}
