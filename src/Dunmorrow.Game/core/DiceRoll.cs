using System.Collections;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.Core;

/// <summary>
/// A table of outcomes with positive weights; a roll picks one with a chance proportional to its
/// weight. The same outcome may be added more than once. Enumerating yields a snapshot of the
/// (weight, outcome) pairs, so changing the roll while iterating is safe.
/// </summary>
public class DiceRoll<T> : IEnumerable<(float weight, T outcome)>
{
    protected readonly List<float> weights = new();
    protected readonly List<T> outcomes = new();
    protected float weightsSum;
    private bool readOnly;

    /// <summary>The live weights, parallel to <see cref="Outcomes"/>.</summary>
    public IReadOnlyList<float> Weights => weights;

    /// <summary>The live outcomes, in the order they were added.</summary>
    public IReadOnlyList<T> Outcomes => outcomes;

    public float WeightsSum => weightsSum;

    /// <summary>True once the table is shared: outcomes and weights can then change only from within
    /// (a remote refresh), and a caller that wants more outcomes extends a <see cref="Copy"/>.</summary>
    public bool IsReadOnly => readOnly;

    public void AddOutcome(float weight, T outcome)
    {
        CheckWritable();
        CheckWeight(weight);
        weights.Add(weight);
        outcomes.Add(outcome);
        weightsSum += weight;
    }

    /// <summary>The same as <see cref="AddOutcome"/>; lets a roll be written as a collection initializer.</summary>
    public void Add(float weight, T outcome) => AddOutcome(weight, outcome);

    /// <summary>Changes the weight of the first entry holding the outcome.</summary>
    public void SetOutcomeWeight(float weight, T outcome)
    {
        CheckWritable();
        SetWeightOf(weight, outcome);
    }

    /// <summary>Freezes the table for every caller; see <see cref="IsReadOnly"/>.</summary>
    public void MakeReadOnly() => readOnly = true;

    /// <summary>A writable roll with the same outcomes and weights.</summary>
    public DiceRoll<T> Copy()
    {
        var copy = new DiceRoll<T>();
        for (int i = 0; i < weights.Count; i++) copy.AddOutcome(weights[i], outcomes[i]);
        return copy;
    }

    /// <summary>The weight change of <see cref="SetOutcomeWeight"/>, open to derived rolls even when read-only.</summary>
    protected void SetWeightOf(float weight, T outcome)
    {
        CheckWeight(weight);
        int index = IndexOf(outcome);
        if (index < 0) throw new ArgumentException("outcome not found");
        weights[index] = weight;
        float sum = 0f;
        for (int i = 0; i < weights.Count; i++) sum += weights[i];
        weightsSum = sum;
    }

    /// <summary>One draw from the engine's random source.</summary>
    public T Roll()
    {
        if (weights.Count == 0) throw new InvalidOperationException("no outcomes added!");
        return RollAt(EngineRandom.value);
    }

    /// <summary>The outcome for a draw r in [0, 1]: a target on the boundary of two outcomes picks the
    /// earlier one, and r = 0 always picks the first.</summary>
    internal T RollAt(float r)
    {
        if (weights.Count == 0) throw new InvalidOperationException("no outcomes added!");
        float target = r * weightsSum;
        float cumulative = 0f;
        for (int i = 0; i < weights.Count; i++)
        {
            if (target <= cumulative + weights[i]) return outcomes[i];
            cumulative += weights[i];
        }
        // Only a sum that overflowed to infinity gets here (0 × ∞ is not a number).
        return outcomes[outcomes.Count - 1];
    }

    public IEnumerator<(float weight, T outcome)> GetEnumerator()
    {
        var snapshot = new List<(float weight, T outcome)>(weights.Count);
        for (int i = 0; i < weights.Count; i++) snapshot.Add((weights[i], outcomes[i]));
        return snapshot.GetEnumerator();
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private int IndexOf(T outcome)
    {
        var comparer = EqualityComparer<T>.Default;
        for (int i = 0; i < outcomes.Count; i++)
            if (comparer.Equals(outcomes[i], outcome)) return i;
        return -1;
    }

    private void CheckWritable()
    {
        if (readOnly) throw new InvalidOperationException("this roll is shared and read-only; extend a Copy() instead");
    }

    // A weight that is not a finite number would poison the sum and make every later roll fall
    // through to the last outcome, so it is refused like a weight of zero or less.
    private static void CheckWeight(float weight)
    {
        if (float.IsNaN(weight) || float.IsInfinity(weight)) throw new ArgumentException("weight must be a finite number");
        if (weight <= 0f) throw new ArgumentException("weight must not be <= 0.0");
    }
}
