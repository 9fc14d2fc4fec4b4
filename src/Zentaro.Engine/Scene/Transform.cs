using System.Numerics;

namespace Zentaro.Engine;

/// <summary>Position, rotation and scale of a scene object, all in scene coordinates.</summary>
/// <remarks>
/// The transform of an object with a dynamic body follows the body: it takes the body's pose after each physics
/// step, but only when something reads or writes it, so a piece nobody looks at (a headless run draws nothing)
/// costs no copy per step. Whoever reads sees what a copy after every step would have given: the pose after the
/// latest step, or a value written since then.
/// </remarks>
public sealed class Transform
{
    private Vector3 _position;
    private Quaternion _rotation = Quaternion.Identity;

    // The dynamic collider whose body this transform follows, and the step count of the set when its pose was taken.
    private Collider? _follows;
    private int _poseStep;

    // The board reads every cube's angles several times a frame; they change only when the rotation does.
    private Vector3 _euler;
    private bool _eulerValid = true;

    internal Transform(SceneObject sceneObject) => SceneObject = sceneObject;

    public SceneObject SceneObject { get; }

    public Vector3 Position
    {
        get
        {
            if (_follows is not null) CatchUp();
            return _position;
        }

        set
        {
            if (_follows is not null) CatchUp();
            _position = value;
        }
    }

    /// <summary>The rotation, kept normalised so that long chains of turns do not drift.</summary>
    public Quaternion Rotation
    {
        get
        {
            if (_follows is not null) CatchUp();
            return _rotation;
        }

        set
        {
            if (_follows is not null) CatchUp();
            SetRotation(value);
        }
    }

    private void SetRotation(Quaternion value)
    {
        _rotation = Quaternion.Normalize(value);
        _eulerValid = false;
    }

    public Vector3 LocalScale { get; set; } = Vector3.One;

    /// <summary>The rotation read as folded Euler angles in degrees.</summary>
    public Vector3 EulerAngles
    {
        get
        {
            if (_follows is not null) CatchUp();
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
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>Turns by Euler angles in degrees about the object's own axes or the scene's.</summary>
    public void Rotate(Vector3 eulerDegrees, TurnAxes axes = TurnAxes.Own)
    {
        var turn = Maths.EulerAngles.ToQuaternion(eulerDegrees);
        Rotation = axes == TurnAxes.Own ? Rotation * turn : turn * Rotation;
    }

    /// <summary>Turns by an angle in radians about an axis given in the object's own frame.</summary>
    public void RotateAroundLocalAxis(Vector3 axis, float radians)
    {
        if (axis.LengthSquared() < 1e-12f) return;
        Rotation = Rotation * Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), radians);
    }

    /// <summary>The object's local-to-scene matrix (row-vector convention of System.Numerics).</summary>
    public Matrix4x4 LocalToWorld =>
        Matrix4x4.CreateScale(LocalScale) * Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Position);

    internal void CopyFrom(Transform other)
    {
        Position = other.Position;
        var rotation = other.Rotation;
        if (_follows is not null) CatchUp();
        _rotation = rotation;
        _eulerValid = false;
        LocalScale = other.LocalScale;
    }

    /// <summary>From now on the transform takes the pose of <paramref name="collider"/>'s dynamic body after each step.</summary>
    internal void Follow(Collider collider, int step)
    {
        _follows = collider;
        _poseStep = step;
    }

    /// <summary>Takes the body's latest pose, if a step came since, and follows it no longer (its body leaves the world).</summary>
    internal void StopFollowing()
    {
        if (_follows is null) return;
        CatchUp();
        _follows = null;
    }

    // The pose a copy after every step would have left here. A body out of the simulation (parked) keeps its last
    // pose: a transform that was up to date at the step before keeps what it has, as such a copy would; one read
    // less often takes the pose the body was parked with.
    private void CatchUp()
    {
        var collider = _follows!;
        int step = collider.SceneObject.Scene.Colliders.Steps;
        if (_poseStep == step) return;
        bool wasCurrent = _poseStep == step - 1;
        _poseStep = step;
        if (collider.Body is not { } body || (!body.IsInWorld && wasCurrent)) return;
        _position = body.Position;
        SetRotation(body.Rotation);
    }
}
