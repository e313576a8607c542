namespace Brask.Game.App.Root;

/// <summary>Soft-restarts the meta layer: time scale back to 1 and a new meta load, without waiting for it.</summary>
public delegate void DoSoftRestart();
