using SlideRace.Engine;

namespace SlideRace.Cameras;

/// <summary>Base of chase cameras: movement inversion and the pointer's visibility.</summary>
public abstract class VirtualCamera : Component, IFrameStep
{
    public bool invertMovement;
    public bool hideCursor;

    public override void Start() { }

    public void Update()
    {
        if (Input.GetKeyDown(Key.Escape))
        {
            Input.CursorLocked = false;
            Input.CursorVisible = true;
        }
        if (hideCursor)
        {
            Input.CursorVisible = false;
            Input.CursorLocked = true;
        }
    }

    /// <summary>The value negated when movement is inverted.</summary>
    public float TryInvert(float value) => invertMovement ? -value : value;
}
