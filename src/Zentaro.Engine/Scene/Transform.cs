using System.Numerics;

namespace Zentaro.Engine;

/// <summary>Position, rotation and scale of a scene object, all in scene coordinates.</summary>
public sealed class Transform
{
    private Quaternion _rotation = Quaternion.Identity;

    // The board reads every cube's angles several times a frame; they change only when the rotation does.
    private Vector3 _euler;
    private bool _eulerValid = true;

    internal Transform(GameObject gameObject) => GameObject = gameObject;

    public GameObject GameObject { get; }

    public Vector3 Position { get; set; }

    /// <summary>The rotation, kept normalised so that long chains of turns do not drift.</summary>
    public Quaternion Rotation
    {
        get => _rotation;
        set
        {
            _rotation = Quaternion.Normalize(value);
            _eulerValid = false;
        }
    }

    public Vector3 LocalScale { get; set; } = Vector3.One;

    /// <summary>The rotation read as folded Euler angles in degrees.</summary>
    public Vector3 EulerAngles
    {
        get
        {
            if (!_eulerValid)
            {
                _euler = Maths.EulerAngles.FromQuaternion(_rotation);
                _eulerValid = true;
            }

            return _euler;
        }

        set => Rotation = Maths.EulerAngles.ToQuaternion(value);
    }

    /// <summary>The object's own +z axis in scene coordinates.</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, _rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, _rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, _rotation);

    /// <summary>Turns by Euler angles in degrees about the object's own axes or the scene's.</summary>
    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self)
    {
        var turn = Maths.EulerAngles.ToQuaternion(eulerDegrees);
        Rotation = space == Space.Self ? _rotation * turn : turn * _rotation;
    }

    /// <summary>Turns by an angle in radians about an axis given in the object's own frame.</summary>
    public void RotateAroundLocalAxis(Vector3 axis, float radians)
    {
        if (axis.LengthSquared() < 1e-12f) return;
        Rotation = _rotation * Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), radians);
    }

    /// <summary>The object's local-to-scene matrix (row-vector convention of System.Numerics).</summary>
    public Matrix4x4 LocalToWorld =>
        Matrix4x4.CreateScale(LocalScale) * Matrix4x4.CreateFromQuaternion(_rotation) * Matrix4x4.CreateTranslation(Position);

    internal void CopyFrom(Transform other)
    {
        Position = other.Position;
        _rotation = other._rotation;
        _eulerValid = false;
        LocalScale = other.LocalScale;
    }
}
