using System.Text.Json.Serialization;

namespace Quorvel.Core;

/// <summary>The player's progress through the objective sets and the introduction messages.</summary>
public class Objective
{
    public const int OBJECTIVES_PER_SET = 4;
    /// <summary>From this message step on the introduction is over.</summary>
    public const int TUTORIAL_LAST_STEP = 7;

    /// <summary>Introduction message step; 8 and above means the introduction is over.</summary>
    public int msg;
    /// <summary>Current objective set, 0 to 19.</summary>
    public int set;
    /// <summary>1 for each objective of the current set that is done.</summary>
    public int[] states = new int[OBJECTIVES_PER_SET];

    /// <summary>All four objectives of the set are done; the reward waits to be claimed.</summary>
    [JsonIgnore]
    public bool isCompleted
    {
        get
        {
            if (states == null || states.Length < OBJECTIVES_PER_SET) return false;
            for (int i = 0; i < OBJECTIVES_PER_SET; i++)
                if (states[i] == 0) return false;
            return true;
        }
    }

    /// <summary>What claiming the current set pays.</summary>
    [JsonIgnore]
    public float reward => Constants.OBJ_REWARD_BASE + Constants.OBJ_REWARD_MULTIPLIER * set;

    /// <summary>A new game: set 0, message step 0, nothing done.</summary>
    public void SetDefault()
    {
        msg = 0;
        set = 0;
        states = new int[OBJECTIVES_PER_SET];
    }

    /// <summary>Whether objective <paramref name="_index"/> of the current set is done.</summary>
    public bool IsDone(int _index) => states != null && _index >= 0 && _index < states.Length && states[_index] != 0;

    /// <summary>Moves on to the next set and answers the reward of the new set number.</summary>
    public float CompleteSet()
    {
        set += 1;
        states = new int[OBJECTIVES_PER_SET];
        return reward;
    }

    /// <summary><see cref="CompleteSet"/> when the set is finished, else 0.</summary>
    public float UnlockSet() => isCompleted ? CompleteSet() : 0f;
}
