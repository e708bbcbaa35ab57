using System.Numerics;

namespace Busway.Platform.Animation;

/// <summary>
/// Where a limb should be after this frame's inverse-kinematics pass: a world position and rotation and how much
/// each overrides the animated pose (0 = the animation alone, 1 = the goal alone).
/// </summary>
public readonly record struct IKGoalPose(Vector3 Position, Quaternion Rotation, float PositionWeight, float RotationWeight);
