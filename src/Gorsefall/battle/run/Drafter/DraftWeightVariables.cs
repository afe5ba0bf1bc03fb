namespace Gameplay;

/// <summary>The six parameters of a level weight array.</summary>
public readonly record struct DraftWeightVariables(
    double ScoreBase, double ScoreMult, double ScoreExp, double WeightExp, double WeightMult, double WeightOffset);
