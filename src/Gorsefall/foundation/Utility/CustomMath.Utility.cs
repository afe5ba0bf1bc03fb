namespace CustomUtility;

public static partial class CustomMath
{
    /// <summary>Time left on a cooldown started at <paramref name="lastTime"/>; negative once it has run out.</summary>
    public static TimeSpan RemainingTime(DateTime lastTime, DateTime now, float cooldown) =>
        lastTime.AddSeconds(cooldown) - now;

    /// <summary>Visible height at a distance for a vertical field of view in degrees.</summary>
    public static double GetVerticalScreenWorldSize(float fov, float cameraDistance)
    {
        var half = fov / 2f;
        return 2.0 * cameraDistance * Math.Tan(half * (Math.PI / 180.0));
    }

    /// <summary>Visible width at a distance.</summary>
    public static double GetHorizontalScreenWorldSize(float fov, float aspect, float cameraDistance) =>
        GetVerticalScreenWorldSize(fov, cameraDistance) * aspect;
}
