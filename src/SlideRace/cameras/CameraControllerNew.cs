using System.Numerics;
using SlideRace.Engine;
using SlideRace.State;

namespace SlideRace.Cameras;

/// <summary>The end camera's follower: closes a fixed fraction of the way to its goal, and of the turn to its look point, every late frame.</summary>
public sealed class CameraControllerNew : Component, ILateFrameStep
{
    /// <summary>The follower whose creation step ran last.</summary>
    public static CameraControllerNew Instance;

    static CameraControllerNew() => CrossSceneState.ForgetOnReset(() => Instance = null);

    public GameObject _Target;
    public Vector3 _PositionOffset;
    public float _PositionLerpMod = 1f;
    public Vector3 _RotationOffset;
    public float _RotationLerpMod = 1f;

    Transform self;

    public override void Awake()
    {
        Instance = this;
        self = Transform;
    }

    public void LateUpdate()
    {
        if (_Target == null || _Target.IsDestroyed) return;
        var target = _Target.Transform.Position;
        var goal = target + _PositionOffset;
        var position = Mathx.Lerp(self.Position, goal, _PositionLerpMod);
        self.Position = position;
        var look = Mathx.LookRotation(target + _RotationOffset - position, Vector3.UnitY);
        self.Rotation = Mathx.Slerp(self.Rotation, look, _RotationLerpMod);
    }
}
