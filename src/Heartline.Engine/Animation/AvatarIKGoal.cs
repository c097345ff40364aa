namespace Heartline.Engine;

/// <summary>The limbs an IK pass can aim. The animator solves the left hand; the others are kept for scripts that set them.</summary>
public enum AvatarIKGoal { LeftFoot, RightFoot, LeftHand, RightHand }
