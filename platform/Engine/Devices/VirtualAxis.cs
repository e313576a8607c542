namespace Platform.Engine.Devices;

/// <summary>An axis whose value code writes (an on-screen joystick, a look pad), read by name like any bound axis.</summary>
public sealed class VirtualAxis(string name)
{
    public string Name { get; } = name;

    public float Value { get; private set; }

    public void Update(float value) => Value = value;
}
