namespace CustomUtility;

/// <summary>A process-wide random source for draws that need not repeat for a seed.</summary>
public interface IRandomSource
{
    /// <summary>An integer in [min, max); min itself when min = max.</summary>
    int Range(int min, int max);

    /// <summary>A float in [min, max], both bounds included.</summary>
    float Range(float min, float max);
}
