using System.Numerics;
using Platform.Engine;
using Platform.Engine.Devices;
using Platform.Engine.Physics;
using Platform.Engine.Rendering;

namespace Brask.Game.Battle.Level;

/// <summary>
/// A keyboard-driven walker for test scenes in which generated levels are inspected: walks on its character
/// controller, falls, jumps with Space from the ground, turns itself left and right and tilts its camera.
/// Nothing in the game creates it.
/// </summary>
public sealed class Player : Behaviour
{
    private Camera? _camera;
    private float _velocity = 10f;
    private float _horzRotationSpeed = 45f;
    private float _vertRotationSpeed = 45f;
    private float _gravity = 50f;
    private float _jumpSpeed = 20f;
    private CharacterController? _characterController;
    private Transform? _transform;
    private Transform? _cameraTransform;
    private bool _grounded;
    private float _verticalSpeed;

    /// <summary>The view camera; set before the walker's object goes live.</summary>
    public Camera? ViewCamera { get => _camera; set => _camera = value; }

    /// <summary>Walking speed in units per second.</summary>
    public float Velocity { get => _velocity; set => _velocity = value; }

    /// <summary>Degrees per second per unit of the "RotateX" axis.</summary>
    public float HorzRotationSpeed { get => _horzRotationSpeed; set => _horzRotationSpeed = value; }

    /// <summary>Degrees per second per unit of the "RotateY" axis.</summary>
    public float VertRotationSpeed { get => _vertRotationSpeed; set => _vertRotationSpeed = value; }

    /// <summary>Downward acceleration in units per second squared.</summary>
    public float Gravity { get => _gravity; set => _gravity = value; }

    /// <summary>Upward speed a jump adds.</summary>
    public float JumpSpeed { get => _jumpSpeed; set => _jumpSpeed = value; }

    /// <summary>Whether the last move ended touching the ground.</summary>
    public bool Grounded => _grounded;

    public float VerticalSpeed => _verticalSpeed;

    protected override void Awake() => Cache();

    // Parts added after the walker (in code rather than from a template) are picked up on the first frame.
    private void Cache()
    {
        _characterController ??= GetComponent<CharacterController>();
        _transform ??= Transform;
        _cameraTransform ??= _camera?.Transform;
    }

    protected override void Update()
    {
        Cache();
        var dt = Time.DeltaTime;
        var transform = _transform!;

        var inputMove = dt * _velocity * (transform.Forward * Input.GetAxis("Vertical") + transform.Right * Input.GetAxis("Horizontal"));
        // Speed first, then the move: a walker standing still still presses into the ground and stays grounded.
        _verticalSpeed -= _gravity * dt;
        var gravityMove = Vector3.UnitY * _verticalSpeed * dt;

        var flags = _characterController!.Move(inputMove + gravityMove);
        _grounded = (flags & CollisionFlags.Below) != 0;
        if (_grounded)
        {
            _verticalSpeed = 0f;
            if (Input.GetKeyDown(Key.Space)) _verticalSpeed += _jumpSpeed;
        }

        transform.Rotate(Vector3.UnitY, Input.GetAxis("RotateX") * _horzRotationSpeed * dt);
        _cameraTransform!.Rotate(Vector3.UnitX, -(Input.GetAxis("RotateY") * _vertRotationSpeed * dt));
    }

    /// <summary>Adds the jump speed to the vertical speed wherever the walker is.</summary>
    public void Jump() => _verticalSpeed += _jumpSpeed;
}
