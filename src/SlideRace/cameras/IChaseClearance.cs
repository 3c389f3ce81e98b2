using System.Numerics;

namespace SlideRace.Cameras;

/// <summary>Keeps a chase camera where it sees its target: given the target and the wanted place, the place to use.</summary>
public interface IChaseClearance
{
    Vector3 Clear(Vector3 target, Vector3 wanted);
}
