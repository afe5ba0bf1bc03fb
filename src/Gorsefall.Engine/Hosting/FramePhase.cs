namespace Gorsefall.Engine.Hosting;

/// <summary>
/// Points of the frame where engine systems (tweens, UI input, layout, drawing) hook in.
/// One frame runs, in order: <see cref="Input"/>; scene loads; Start; <see cref="BeforeUpdate"/>;
/// due waits and posted continuations; Update; <see cref="AfterUpdate"/>; LateUpdate;
/// <see cref="AfterLateUpdate"/>; end-of-frame waits; delayed destroys; <see cref="Draw"/> (window only).
/// </summary>
public enum FramePhase
{
    /// <summary>Right after input was read: pointer dispatch to the UI.</summary>
    Input,
    /// <summary>Before behaviours update and waits resume.</summary>
    BeforeUpdate,
    /// <summary>After behaviours updated: tweens.</summary>
    AfterUpdate,
    /// <summary>After late update: layout and anything that reads final placements.</summary>
    AfterLateUpdate,
    /// <summary>Drawing, between the backend's begin and end of frame; skipped when headless.</summary>
    Draw,
}
