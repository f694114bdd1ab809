namespace Quorvel.Core;

/// <summary>One colony's map layout: the cell code of every row (first index) and column (second index).</summary>
public class Map
{
    public string name = "";
    public int[,] data = new int[MapDatas.width, MapDatas.width];
}
