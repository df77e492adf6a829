namespace Xiangqi.Game.Shell;

/// <summary>
/// The engine's ranged random numbers as the game draws them: <c>Range(min, max)</c> is uniform in
/// min .. max - 1. The shell points <see cref="Source"/> at the engine's generator at start-up; tests
/// pin it to fixed answers. Figures that must match on every device use <see cref="SeededRandom"/>.
/// </summary>
public static class GameRandom
{
    public static Func<int, int, int> Source = Random.Shared.Next;

    public static int Range(int min, int max) => Source(min, max);
}
