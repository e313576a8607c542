namespace Brask.Game.Battle.Views.Cameras;

/// <summary>A weapon's camera state records; <see cref="BaseOptions"/> holds records this one extends.</summary>
public sealed class AnimationStatesOptions
{
    /// <summary>The asset's name (its resource path), for messages.</summary>
    public string name = "";
    public AnimationStatesOptions? BaseOptions;
    public CameraState Default = CameraStateExtension.Default;
    public CameraState[] States = AnimationControllerConsts.FirstPersonStates.Select(CameraStateExtension.Named).ToArray();
}

/// <summary>Records gathered from base options, by name.</summary>
public sealed class AnimationStatesAdditionalOptions
{
    public readonly Dictionary<string, CameraState> additionalStates = new();


    public AnimationStatesAdditionalOptions(IEnumerable<CameraState>? states = null)
    {
        if (states is not null) AddRange(states);
    }

    public void Add(CameraState state)
    {
        additionalStates.Add(state.Name, state);
    }

    public void AddRange(IEnumerable<CameraState> states)
    {
        foreach (var s in states) Add(s);
    }
}
