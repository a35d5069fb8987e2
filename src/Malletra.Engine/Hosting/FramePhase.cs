namespace Malletra.Engine.Hosting;

/// <summary>The phases of one frame, in the order they run.</summary>
public enum FramePhase
{
    /// <summary>Between frames.</summary>
    Idle = 0,

    /// <summary>Queued input events become this frame's state.</summary>
    Input,

    /// <summary>Fixed steps: component step hooks, then the physics world, then contact hooks.</summary>
    FixedStep,

    /// <summary>First-frame hooks of components that have not started yet.</summary>
    Start,

    /// <summary>Per-frame hooks.</summary>
    Update,

    /// <summary>The task library's update phase: scene loads finish, waits resume, posted continuations run.</summary>
    TaskUpdate,

    /// <summary>The backend draws the frame.</summary>
    Draw,
}
