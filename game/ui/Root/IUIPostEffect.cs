namespace Brask.Game.Ui.Root;

public interface IUIPostEffect
{
    void EnableUIPostEffect();

    void DisableUIPostEffect() =>
        throw new NotSupportedException(GetType().FullName + " has no interface post effect.");

    /// <summary>Counts one more holder that wants the cameras to clear depth only, until the handle is disposed.</summary>
    IDisposable SetCamerasClearFlagsDepthOnly() =>
        throw new NotSupportedException(GetType().FullName + " has no cameras to clear.");
}
