namespace Xiangqi.Rules;

public static partial class XQ
{
}
