namespace Xiangqi.Engine.Tests;

/// <summary>
/// Window tests share one display and raylib's one window, so they never run in parallel. Linked
/// into every test project: xunit reads collection definitions from the test assembly itself.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "window";
}
