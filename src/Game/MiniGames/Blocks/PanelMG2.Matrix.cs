namespace Xiangqi.Game.MiniGames.Blocks;

public sealed partial class PanelMG2
{
    /// <summary>
    /// The 26 piece shapes. A matrix is [w, h]: x runs to the right, y upwards; 1 is a filled cell.
    /// Each is written as it looks, top row first, rows split by "/".
    /// </summary>
    public static class Matrix
    {
        public static readonly int[,] ArrayT1 = Shape("XXX/XXX");
        public static readonly int[,] ArrayT2 = Shape("XX/XX/XX");
        public static readonly int[,] ArrayT3 = Shape("XX/XX");
        public static readonly int[,] ArrayT4 = Shape("XXX/XXX/XXX");
        public static readonly int[,] ArrayT5 = Shape("X/X");
        public static readonly int[,] ArrayT6 = Shape("XX");
        public static readonly int[,] ArrayT7 = Shape("X/X/X");
        public static readonly int[,] ArrayT8 = Shape("XXX");
        public static readonly int[,] ArrayT9 = Shape("X/X/X/X");
        public static readonly int[,] ArrayT10 = Shape("XXXX");
        public static readonly int[,] ArrayT11 = Shape("X/X/X/X/X");
        public static readonly int[,] ArrayT12 = Shape("XXXXX");
        public static readonly int[,] ArrayT13 = Shape("X");
        public static readonly int[,] ArrayT14 = Shape("XX/X.");
        public static readonly int[,] ArrayT15 = Shape("XX/.X");
        public static readonly int[,] ArrayT16 = Shape("X./XX");
        public static readonly int[,] ArrayT17 = Shape(".X/XX");
        public static readonly int[,] ArrayT18 = Shape(".X./XXX/.X.");
        public static readonly int[,] ArrayT19 = Shape("X./XX/X.");
        public static readonly int[,] ArrayT20 = Shape(".X/XX/.X");
        public static readonly int[,] ArrayT21 = Shape(".X./XXX");
        public static readonly int[,] ArrayT22 = Shape("XXX/.X.");
        public static readonly int[,] ArrayT23 = Shape("X../X../XXX");
        public static readonly int[,] ArrayT24 = Shape("XXX/X../X..");
        public static readonly int[,] ArrayT25 = Shape("XXX/..X/..X");
        public static readonly int[,] ArrayT26 = Shape("..X/..X/XXX");

        /// <summary>The shapes in type order: type t has the shape DIC[t − 1].</summary>
        public static readonly IReadOnlyList<int[,]> DIC =
        [
            ArrayT1, ArrayT2, ArrayT3, ArrayT4, ArrayT5, ArrayT6, ArrayT7, ArrayT8, ArrayT9, ArrayT10,
            ArrayT11, ArrayT12, ArrayT13, ArrayT14, ArrayT15, ArrayT16, ArrayT17, ArrayT18, ArrayT19, ArrayT20,
            ArrayT21, ArrayT22, ArrayT23, ArrayT24, ArrayT25, ArrayT26,
        ];

        static int[,] Shape(string drawing)
        {
            var rows = drawing.Split('/');
            int h = rows.Length, w = rows[0].Length;
            var m = new int[w, h];
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                    m[x, y] = rows[h - 1 - y][x] == 'X' ? 1 : 0;
            return m;
        }
    }

    static readonly string[] TypeColors =
    [
        "red", "red", "yellow", "yellow", "purple", "purple", "blue", "blue", "purple", "purple",
        "blue", "blue", "yellow", "red", "red", "red", "red", "purple", "yellow", "yellow",
        "yellow", "yellow", "green", "green", "green", "green",
    ];

    /// <summary>The colour name of a piece type; a value that is no type gives "red".</summary>
    public static string getColor(int type) => type is >= 1 and <= TypeNum ? TypeColors[type - 1] : "red";

    /// <summary>The filled cells of a shape, x by x and within x from y = 0 up; the first is the anchor.</summary>
    public static IEnumerable<(int x, int y)> Cells(int[,] shape)
    {
        for (int x = 0; x < shape.GetLength(0); x++)
            for (int y = 0; y < shape.GetLength(1); y++)
                if (shape[x, y] == 1) yield return (x, y);
    }
}
