using System.Numerics;

namespace Quorvel.Core;

/// <summary>
/// A colony's vehicles during one dispatch pass: each vehicle's estimate with the new source left open, taken once
/// and again only for the vehicle that was just given an order, and the vehicles sorted by the least estimate they
/// could give. The nearest vehicle for a source is then found among those whose least estimate is still below the
/// best so far; the answer is the one a walk over every vehicle gives, the earlier vehicle winning a tie.
/// </summary>
internal sealed class FleetReach
{
    OrderReach[] reach = [];
    float[] floor = [];
    int[] sorted = [];   // vehicle numbers by floor, then number
    int[] place = [];    // where each vehicle stands in sorted
    int[] queued = [];   // each vehicle's queue length when its estimate was taken
    long[] keys = [];
    int count;
    int stale = -1;

    /// <summary>Takes every vehicle's estimate.</summary>
    public void Take(List<Transport> transports, int n)
    {
        if (reach.Length < n)
        {
            reach = new OrderReach[n];
            floor = new float[n];
            sorted = new int[n];
            place = new int[n];
            keys = new long[n];
            queued = new int[n];
        }
        count = n;
        stale = -1;
        for (int k = 0; k < n; k++)
        {
            reach[k] = transports[k].Reach();
            queued[k] = transports[k].orders.Count;
            floor[k] = reach[k].Floor;
            keys[k] = Key(k);
        }
        Array.Sort(keys, 0, n);
        for (int j = 0; j < n; j++)
        {
            sorted[j] = (int)(keys[j] & 0xFFFFFFFF);
            place[sorted[j]] = j;
        }
    }

    // Floors are never negative, so their bits sort as they do (a NaN sorts last, where it can never win).
    long Key(int k) => ((long)BitConverter.SingleToInt32Bits(floor[k]) << 32) | (uint)k;

    /// <summary>The vehicle has been given an order: its estimate is brought up to date before the next search.</summary>
    public void Changed(int k) => stale = k;

    /// <summary>The vehicle with the least estimate below <paramref name="bound"/> for a source at this point, or -1.</summary>
    public int Nearest(List<Transport> transports, Vector3 source, double bound)
    {
        if (stale >= 0) Retake(transports, stale);
        double best = bound;
        int chosen = -1;
        for (int j = 0; j < count; j++)
        {
            int k = sorted[j];
            double least = floor[k];
            // no vehicle from here on can beat the best, nor tie with it from an earlier number
            if (least > best || (chosen < 0 && least >= best)) break;
            double d = reach[k].To(source);
            if (d < best || (d == best && chosen >= 0 && k < chosen))
            {
                best = d;
                chosen = k;
            }
        }
        return chosen;
    }

    void Retake(List<Transport> transports, int k)
    {
        stale = -1;
        var t = transports[k];
        // An order joining a queue that had orders only adds its legs (nothing else moves); a vehicle that set off
        // or loaded at once is measured again.
        reach[k] = t.orders.Count == queued[k] + 1 && reach[k].Then(t.orders[^1]) is { } longer ? longer : t.Reach();
        queued[k] = t.orders.Count;
        floor[k] = reach[k].Floor;
        // move it to its new place in the sorted list
        long key = Key(k);
        int at = place[k];
        while (at > 0 && keys[at - 1] > key) Move(at - 1, at--);
        while (at < count - 1 && keys[at + 1] < key) Move(at + 1, at++);
        keys[at] = key;
        sorted[at] = k;
        place[k] = at;
    }

    void Move(int from, int to)
    {
        keys[to] = keys[from];
        sorted[to] = sorted[from];
        place[sorted[to]] = to;
    }
}
