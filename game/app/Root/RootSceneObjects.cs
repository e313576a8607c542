using Ostra.DI;

namespace Brask.Game.App.Root;

/// <summary>The objects of the start scene that the root scope receives as context values.</summary>
public sealed class RootSceneObjects
{
    private readonly Action<IConfigurableScope> _putInto;

    private RootSceneObjects(object rootViewObject, IReadOnlyList<object> atlases, Action<IConfigurableScope> putInto)
    {
        RootViewObject = rootViewObject;
        Atlases = atlases;
        _putInto = putInto;
    }

    /// <summary>The scene object that carries the root view.</summary>
    public object RootViewObject { get; }

    public IReadOnlyList<object> Atlases { get; }

    /// <summary>The types are the ones the game resolves them by: the root view, the scene object and the canvas.</summary>
    public static RootSceneObjects Create<TRootView, TSceneObject, TCanvas>(
        TRootView rootView, TSceneObject rootViewObject, TCanvas canvas, IReadOnlyList<object> atlases)
        where TRootView : class
        where TSceneObject : class
        where TCanvas : class
        => new(rootViewObject, atlases, scope =>
        {
            scope.SetContext("UICanvas", canvas);
            scope.SetContext("RootView", rootView);
            // Same key, another type: a separate entry.
            scope.SetContext("RootView", rootViewObject);
        });

    internal void PutInto(IConfigurableScope scope)
    {
        _putInto(scope);
        scope.SetContext(this);
    }
}
