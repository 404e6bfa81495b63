using System.Numerics;

namespace Skyline.Platform;

/// The transform half of the scene object: local and world position, rotation and scale, axes, point transforms.
public sealed partial class SceneObject
{
    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    /// Assigned rotations are normalised, so a quaternion with zeroed components (keeping only the yaw part) is safe.
    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = MathX.NormalizeSafe(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    /// Local Euler angles in degrees (pitch about X, yaw about Y, roll about Z), each read back in 0 to 360.
    public Vector3 LocalEulerAngles
    {
        get => MathX.ToEuler(localRotation);
        set => LocalRotation = MathX.Euler(value);
    }

    public Vector3 Position
    {
        get { CleanWorld(); return worldPosition; }
        set
        {
            if (parent is null) localPosition = value;
            else localPosition = parent.InverseTransformPoint(value);
            MarkDirty();
        }
    }

    public Quaternion Rotation
    {
        get { CleanWorld(); return worldRotation; }
        set
        {
            var q = MathX.NormalizeSafe(value);
            localRotation = parent is null ? q : MathX.NormalizeSafe(Quaternion.Inverse(parent.Rotation) * q);
            MarkDirty();
        }
    }

    /// World Euler angles in degrees, each read back in 0 to 360.
    public Vector3 EulerAngles
    {
        get => MathX.ToEuler(Rotation);
        set => Rotation = MathX.Euler(value);
    }

    /// World scale as the product of the local scales up the chain (rotation-free approximation).
    public Vector3 LossyScale { get { CleanWorld(); return worldScale; } }

    public Vector3 Forward
    {
        get => Vector3.Transform(MathX.Forward, Rotation);
        set => Rotation = MathX.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPose(Vector3 position, Quaternion rotation)
    {
        localPosition = position;
        localRotation = MathX.NormalizeSafe(rotation);
        MarkDirty();
    }

    /// Turns the object so its forward points at a world point.
    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var direction = worldPoint - Position;
        if (direction.LengthSquared() < 1e-12f) return;
        Rotation = MathX.LookRotation(direction, worldUp);
    }

    public void Translate(Vector3 worldOffset) => Position += worldOffset;

    /// Rotates about a world axis through the object's position.
    public void Rotate(Vector3 worldAxis, float degrees) =>
        Rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(worldAxis), degrees * MathX.Deg2Rad) * Rotation;

    /// Rotates by Euler angles in the object's own frame.
    public void RotateLocal(Vector3 eulerDegrees) => LocalRotation = localRotation * MathX.Euler(eulerDegrees);

    public Vector3 TransformPoint(Vector3 localPoint)
    {
        CleanWorld();
        return worldPosition + Vector3.Transform(localPoint * worldScale, worldRotation);
    }

    public Vector3 InverseTransformPoint(Vector3 worldPoint)
    {
        CleanWorld();
        var local = Vector3.Transform(worldPoint - worldPosition, Quaternion.Inverse(worldRotation));
        return SafeDivide(local, worldScale);
    }

    /// Rotates a direction from local to world space (scale does not apply).
    public Vector3 TransformDirection(Vector3 localDirection) => Vector3.Transform(localDirection, Rotation);

    public Vector3 InverseTransformDirection(Vector3 worldDirection) =>
        Vector3.Transform(worldDirection, Quaternion.Inverse(Rotation));

    /// Transforms a vector from local to world space, scale included.
    public Vector3 TransformVector(Vector3 localVector)
    {
        CleanWorld();
        return Vector3.Transform(localVector * worldScale, worldRotation);
    }

    public Vector3 InverseTransformVector(Vector3 worldVector)
    {
        CleanWorld();
        return SafeDivide(Vector3.Transform(worldVector, Quaternion.Inverse(worldRotation)), worldScale);
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            CleanWorld();
            return Matrix4x4.CreateScale(worldScale) * Matrix4x4.CreateFromQuaternion(worldRotation) * Matrix4x4.CreateTranslation(worldPosition);
        }
    }

    private static Vector3 SafeDivide(Vector3 v, Vector3 s) =>
        new(s.X != 0 ? v.X / s.X : 0, s.Y != 0 ? v.Y / s.Y : 0, s.Z != 0 ? v.Z / s.Z : 0);

    private void SetWorldPoseRaw(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        if (parent is null)
        {
            localPosition = position;
            localRotation = rotation;
            localScale = scale;
        }
        else
        {
            localPosition = parent.InverseTransformPoint(position);
            localRotation = MathX.NormalizeSafe(Quaternion.Inverse(parent.Rotation) * rotation);
            localScale = SafeDivide(scale, parent.LossyScale);
        }
    }

    private void MarkDirty()
    {
        PoseVersion++;
        worldDirty = true;
        MarkChildrenDirty();
    }

    private void MarkChildrenDirty()
    {
        foreach (var child in children)
        {
            child.PoseVersion++;
            child.worldDirty = true;
            child.MarkChildrenDirty();
        }
    }

    private void CleanWorld()
    {
        if (!worldDirty) return;
        if (parent is null)
        {
            worldPosition = localPosition;
            worldRotation = localRotation;
            worldScale = localScale;
        }
        else
        {
            parent.CleanWorld();
            worldRotation = MathX.NormalizeSafe(parent.worldRotation * localRotation);
            worldScale = parent.worldScale * localScale;
            worldPosition = parent.worldPosition + Vector3.Transform(localPosition * parent.worldScale, parent.worldRotation);
        }
        worldDirty = false;
    }
}
