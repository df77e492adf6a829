namespace Xiangqi.Contract;

/// <summary>The numbers of the mini games: the game sends its scores under them, and the server keeps toplists for these and refuses any other.</summary>
public static class MiniGameNumbers
{
    public static readonly IReadOnlyList<int> All = [1, 2, 3];
}
