using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quorvel.Core;

namespace Quorvel.Bench;

/// <summary>The geometry every vehicle and storage search leans on; neither may allocate.</summary>
[MemoryDiagnoser]
public class MapDatasBench
{
    int cell;

    [Benchmark]
    public float Distance()
    {
        cell = (cell + 97) % MapDatas.size;
        return MapDatas.Distance(cell, MapDatas.size - 1 - cell);
    }

    [Benchmark]
    public Vector3 IndexToCoordinate()
    {
        cell = (cell + 97) % MapDatas.size;
        return MapDatas.IndexToCoordinate(cell);
    }
}
