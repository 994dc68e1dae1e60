namespace Spindrift.Tests.Window;

/// <summary>
/// Every test that opens a real window belongs here. They run one after another: each starts its
/// own virtual display, and two display servers started at the same moment can pick the same
/// number, after which one app loses its display half-way through.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Real window";
}
