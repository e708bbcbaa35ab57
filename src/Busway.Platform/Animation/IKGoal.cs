namespace Busway.Platform.Animation;

/// <summary>The limbs an inverse-kinematics pass can place.</summary>
public enum IKGoal
{
    LeftFoot,
    RightFoot,
    LeftHand,
    RightHand,
}
