using System.Numerics;
using SlideRace.Engine;

namespace SlideRace.Race;

/// <summary>Steering: drag, on-screen hold buttons and arrow keys shift the rider within its band.</summary>
public sealed partial class CONTROLLER
{
    public override void Update()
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

        float step = LeftRightTurnSpeed * Time.DeltaTime;
        if (IsLeft && Player.Transform.LocalPosition.X >= -Band)
            Player.Transform.Translate(new Vector3(-step, 0, 0));
        if (IsRight && Player.Transform.LocalPosition.X <= Band)
            Player.Transform.Translate(new Vector3(step, 0, 0));

        if (Input.GetKeyUp(Key.LeftArrow)) IsLeft = false;
        else if (Input.GetKey(Key.LeftArrow)) IsLeft = true;
        if (Input.GetKeyUp(Key.RightArrow)) IsRight = false;
        else if (Input.GetKey(Key.RightArrow)) IsRight = true;
    }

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
