using System.Numerics;

namespace Grainwick.Platform.Core;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. World values are
/// derived through the parent frames and cached until this transform or an ancestor moves.
/// Y is up; the ground plane is (x, z); Euler angles are degrees applied Z, then X, then Y.
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private bool _worldDirty = true;

    internal Transform(SceneObject owner) => Owner = owner;

    /// <summary>Told whenever this transform's world pose may have changed (the physics keeps colliders in step).</summary>
    internal ITransformWatcher? Watcher { get; set; }

    /// <summary>Told likewise for the drawing, which keeps the instances of objects that did not move.</summary>
    internal ITransformWatcher? DrawWatcher { get; set; }

    /// <summary>The object this transform places.</summary>
    public SceneObject Owner { get; }

    /// <summary>The parent's transform, or null for a root.</summary>
    public Transform? Parent => Owner.Parent?.Transform;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees.</summary>
    public Vector3 LocalEulerAngles
    {
        get => ToEuler(_localRotation);
        set => LocalRotation = FromEuler(value);
    }

    /// <summary>The local-to-world matrix (row vectors, System.Numerics convention).</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            if (_worldDirty)
            {
                var local = Matrix4x4.CreateScale(_localScale)
                    * Matrix4x4.CreateFromQuaternion(_localRotation)
                    * Matrix4x4.CreateTranslation(_localPosition);
                _world = Parent is { } p ? local * p.WorldMatrix : local;
                _worldDirty = false;
            }

            return _world;
        }
    }

    /// <summary>Position in world space.</summary>
    public Vector3 Position
    {
        get => WorldMatrix.Translation;
        set
        {
            if (Parent is { } p && Matrix4x4.Invert(p.WorldMatrix, out var inv))
            {
                LocalPosition = Vector3.Transform(value, inv);
            }
            else
            {
                LocalPosition = value;
            }
        }
    }

    /// <summary>Rotation in world space.</summary>
    public Quaternion Rotation
    {
        // The local rotation applies first, then the parent's (q1 * q2 applies q2 first).
        get => Parent is { } p ? Quaternion.Normalize(p.Rotation * _localRotation) : _localRotation;
        set => LocalRotation = Parent is { } p ? Quaternion.Inverse(p.Rotation) * value : value;
    }

    /// <summary>World rotation as Euler angles in degrees.</summary>
    public Vector3 EulerAngles
    {
        get => ToEuler(Rotation);
        set => Rotation = FromEuler(value);
    }

    /// <summary>The object's forward direction (+Z) in world space.</summary>
    public Vector3 Forward => Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, WorldMatrix));

    /// <summary>The object's right direction (+X) in world space.</summary>
    public Vector3 Right => Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitX, WorldMatrix));

    /// <summary>The object's up direction (+Y) in world space.</summary>
    public Vector3 Up => Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, WorldMatrix));

    /// <summary>Turns the object so that its forward (+Z) points at the world point, its up as near world +Y as it can be.</summary>
    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    /// <summary>Turns the object so that its forward (+Z) points at the target's position.</summary>
    public void LookAt(Transform target) => LookAt(target, Vector3.UnitY);

    /// <summary>Turns the object so that its forward (+Z) points at the target's position, its up towards <paramref name="worldUp"/>.</summary>
    public void LookAt(Transform target, Vector3 worldUp)
    {
        ArgumentNullException.ThrowIfNull(target);
        LookAt(target.Position, worldUp);
    }

    /// <summary>
    /// Turns the object so that its forward (+Z) points at the world point and its up lies in the
    /// plane of forward and <paramref name="worldUp"/>. A point at the object's own position
    /// changes nothing; an up along the line of sight falls back to the object's present up.
    /// </summary>
    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var forward = worldPoint - Position;
        if (forward.LengthSquared() < 1e-12f || !float.IsFinite(forward.LengthSquared()))
        {
            return;
        }

        forward = Vector3.Normalize(forward);
        var right = Vector3.Cross(worldUp, forward);
        if (!(right.LengthSquared() >= 1e-10f))
        {
            right = Vector3.Cross(Up, forward);
        }

        if (right.LengthSquared() < 1e-10f)
        {
            // Looking straight along the object's own up as well: any right angle will do.
            right = Vector3.Cross(MathF.Abs(forward.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, forward);
        }

        right = Vector3.Normalize(right);
        var up = Vector3.Cross(forward, right);
        var basis = new Matrix4x4(
            right.X, right.Y, right.Z, 0f,
            up.X, up.Y, up.Z, 0f,
            forward.X, forward.Y, forward.Z, 0f,
            0f, 0f, 0f, 1f);
        Rotation = Quaternion.CreateFromRotationMatrix(basis);
    }

    /// <summary>Sets world position and rotation together.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Maps a point from this object's local space to world space.</summary>
    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    /// <summary>Builds a rotation from Euler angles in degrees (Z, then X, then Y).</summary>
    public static Quaternion FromEuler(Vector3 degrees)
    {
        const float ToRad = MathF.PI / 180f;
        return Quaternion.CreateFromYawPitchRoll(degrees.Y * ToRad, degrees.X * ToRad, degrees.Z * ToRad);
    }

    /// <summary>Euler angles in degrees, each in [0, 360), of a rotation built by <see cref="FromEuler"/>.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        const float ToDeg = 180f / MathF.PI;
        q = Quaternion.Normalize(q);
        // Inverse of yaw (Y) * pitch (X) * roll (Z), with the pitch clamped at the poles.
        var sinPitch = 2f * ((q.W * q.X) - (q.Y * q.Z));
        float pitch, yaw, roll;
        if (MathF.Abs(sinPitch) >= 0.99999f)
        {
            pitch = MathF.CopySign(MathF.PI / 2f, sinPitch);
            yaw = 2f * MathF.Atan2(q.Y, q.W);
            roll = 0f;
        }
        else
        {
            pitch = MathF.Asin(sinPitch);
            yaw = MathF.Atan2(2f * ((q.W * q.Y) + (q.X * q.Z)), 1f - (2f * ((q.X * q.X) + (q.Y * q.Y))));
            roll = MathF.Atan2(2f * ((q.W * q.Z) + (q.X * q.Y)), 1f - (2f * ((q.X * q.X) + (q.Z * q.Z))));
        }

        return new Vector3(Wrap(pitch * ToDeg), Wrap(yaw * ToDeg), Wrap(roll * ToDeg));
    }

    private static float Wrap(float degrees)
    {
        var d = degrees % 360f;
        if (d < 0f)
        {
            d += 360f;
        }

        // Round away float noise so that 360 - 1e-5 reads as 0.
        return d >= 359.9995f ? 0f : d;
    }

    internal void MarkDirty()
    {
        if (_worldDirty)
        {
            // Children are already dirty whenever this one is: a dirty mark always walks down.
            return;
        }

        _worldDirty = true;
        Watcher?.TransformChanged(this);
        DrawWatcher?.TransformChanged(this);
        for (var i = 0; i < Owner.ChildCount; i++)
        {
            // A child without a transform was never placed or asked about: it and all below it are dirty.
            Owner.GetChild(i).TransformIfAny?.MarkDirty();
        }
    }

    internal void ForceDirty()
    {
        _worldDirty = true;
        Watcher?.TransformChanged(this);
        DrawWatcher?.TransformChanged(this);
        ForceDirtyBelow(Owner);
    }

    /// <summary>Marks the object's transform and every one below it dirty, making none that does not exist yet.</summary>
    internal static void ForceDirtyTree(SceneObject obj)
    {
        if (obj.TransformIfAny is { } t)
        {
            t.ForceDirty();
        }
        else
        {
            ForceDirtyBelow(obj);
        }
    }

    private static void ForceDirtyBelow(SceneObject obj)
    {
        for (var i = 0; i < obj.ChildCount; i++)
        {
            ForceDirtyTree(obj.GetChild(i));
        }
    }
}

/// <summary>Learns that a transform's world pose may have changed.</summary>
internal interface ITransformWatcher
{
    void TransformChanged(Transform transform);
}
