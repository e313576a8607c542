/*
 * Reports where a character's blob shadow lies and how large it is, reading the shadow root afresh
 * on each call.
 */
using System.Numerics;
using Brask.Game.Graphics.Scene;
using Platform.Engine;

namespace Brask.Game.Battle.Views;

/// <summary>A character's blob shadow: under its shadow root, sized while that root is shown.</summary>
public class CharacterShadowBlobCaster : Behaviour, IShadowBlobCaster
{
    public float shadowSize = 1f;
    public float shadowMaxDistance = 1f;
    public Transform? shadowRoot;

    public virtual float GetShadowBlobMaxDistance() => shadowMaxDistance;

    public virtual void GetShadowBlobPositionAndSize(out Vector3 position, out float size)
    {
        // A missing or destroyed root yields the zero position and size 0; a hidden one keeps its
        // position but also gets size 0.
        var root = shadowRoot is not null && EngineObject.IsAlive(shadowRoot) ? shadowRoot : null;
        position = root?.Position ?? Vector3.Zero;
        size = root is not null && root.SceneObject.ActiveInHierarchy ? shadowSize : 0f;
    }
}
