using System.Numerics;
using SlideRace.Engine;

namespace SlideRace.Race;

/// <summary>Steering: drag, on-screen hold buttons, arrow keys and a gamepad shift the rider within its band.</summary>
public sealed partial class CONTROLLER : IFrameStep
{
    public void Update()
    {
        if (swipecontrol && Input.TouchCount == 1)
        {
            var touch = Input.GetTouch(0);
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    fp = new Vector3(touch.Position.X, touch.Position.Y, 0);
                    lp = fp;
                    break;
                case TouchPhase.Moved:
                    lp = new Vector3(touch.Position.X, touch.Position.Y, 0);
                    float dx = lp.X - fp.X;
                    float dy = lp.Y - fp.Y;
                    if (MathF.Abs(dx) > dragDistance && MathF.Abs(dx) > MathF.Abs(dy))
                    {
                        if (dx > 0)
                        {
                            IsRight = true;
                            IsLeft = false;
                        }
                        else if (dx < 0)
                        {
                            IsLeft = true;
                            IsRight = false;
                        }
                    }
                    break;
                case TouchPhase.Ended:
                    IsLeft = false;
                    IsRight = false;
                    break;
            }
        }

        // What this tick steers by, for the run's ghost.
        Tape?.Steer(IsLeft, IsRight, Time.DeltaTime);
        float step = LeftRightTurnSpeed * Time.DeltaTime;
        if (IsLeft && Player.Transform.LocalPosition.X >= -Band)
            Player.Transform.Translate(new Vector3(-step, 0, 0));
        if (IsRight && Player.Transform.LocalPosition.X <= Band)
            Player.Transform.Translate(new Vector3(step, 0, 0));

        // The gamepad's D-pad and stick steer as the arrow keys do, at the same speed within the same band.
        IsLeft = SteerKeys(IsLeft, Key.LeftArrow, Key.PadLeft, Key.StickLeft);
        IsRight = SteerKeys(IsRight, Key.RightArrow, Key.PadRight, Key.StickRight);
    }

    /// <summary>
    /// One steering flag from its keys: a key held since before this tick sets it; otherwise a release in this tick
    /// clears it, and a key that went down sets it; with no key event the flag keeps its value.
    /// </summary>
    bool SteerKeys(bool flag, Key arrow, Key pad, Key stick)
    {
        if (HeldThrough(arrow) || HeldThrough(pad) || HeldThrough(stick)) return true;
        if (Input.GetKeyUp(arrow) || Input.GetKeyUp(pad) || Input.GetKeyUp(stick)) return false;
        if (Input.GetKey(arrow) || Input.GetKey(pad) || Input.GetKey(stick)) return true;
        return flag;
    }

    bool HeldThrough(Key key) => Input.GetKey(key) && !Input.GetKeyUp(key);

    public void MoveObjLPD()
    {
        IsLeft = true;
        SetLean(left: true, leftNormal: false, right: false, rightNormal: false);
    }

    public void MoveObjLPU()
    {
        IsLeft = false;
        SetLean(left: false, leftNormal: true, right: false, rightNormal: false);
    }

    public void MoveObjRPD()
    {
        IsRight = true;
        SetLean(left: false, leftNormal: false, right: true, rightNormal: false);
    }

    public void MoveObjRPU()
    {
        IsRight = false;
        SetLean(left: false, leftNormal: false, right: false, rightNormal: true);
    }

    void SetLean(bool left, bool leftNormal, bool right, bool rightNormal)
    {
        Charanim.SetBool("left", left);
        Charanim.SetBool("leftnormal", leftNormal);
        Charanim.SetBool("right", right);
        Charanim.SetBool("rightnormal", rightNormal);
    }

    /// <summary>Switches between the on-screen buttons and drag steering.</summary>
    public void changeControl()
    {
        if (controlbtns.ActiveSelf)
        {
            swipecontrol = true;
            controlbtns.SetActive(false);
        }
        else
        {
            swipecontrol = false;
            controlbtns.SetActive(true);
        }
    }
}
