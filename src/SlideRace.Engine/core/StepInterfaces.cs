namespace SlideRace.Engine;

/// <summary>A component with a frame step: the host calls <see cref="Update"/> once a tick while it is active and enabled.</summary>
public interface IFrameStep
{
    /// <summary>The frame step.</summary>
    void Update();
}

/// <summary>A component with a late frame step: <see cref="LateUpdate"/> runs once a tick, after every frame step and timed sequence.</summary>
public interface ILateFrameStep
{
    /// <summary>The late frame step.</summary>
    void LateUpdate();
}
