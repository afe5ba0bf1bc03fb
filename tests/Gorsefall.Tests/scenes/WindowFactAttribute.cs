using Gorsefall.Engine.Hosting;

namespace Gorsefall.Tests.Scenes;

/// <summary>A test that opens the real window; skipped, saying why, where no display exists.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!RaylibBackend.DisplayAvailable)
            Skip = "No display: window tests need X; run them under `xvfb-run -a dotnet test` (.ci/run does).";
    }
}

/// <summary>A theory that opens the real window; skipped, saying why, where no display exists.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!RaylibBackend.DisplayAvailable)
            Skip = "No display: window tests need X; run them under `xvfb-run -a dotnet test` (.ci/run does).";
    }
}
