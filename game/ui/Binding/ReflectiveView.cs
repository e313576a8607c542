using Platform.Engine;

namespace Brask.Game.Ui.Binding;

/// <summary>
/// The view a designer uses instead of writing one: it binds a view model of any type by running its listed binds and
/// raises all their failures together, after every bind had its turn.
/// </summary>
public class ReflectiveView : View<object>
{
    public List<BindBase?> bindBases = new();
    private Type? _viewModelType;

    public override void Bind(object viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        ArgumentNullException.ThrowIfNull(viewModel);
        ArgumentNullException.ThrowIfNull(typedBinder);
        ArgumentNullException.ThrowIfNull(container);
        var type = viewModel.GetType();
        var typeChanged = type != _viewModelType;
        _viewModelType = type;
        List<Exception>? failures = null;
        foreach (var entry in bindBases)
        {
            if (!EngineObject.IsAlive(entry))
            {
                (failures ??= new()).Add(new Exception("Failed to bind empty view to '" + type.Name + "'"));
                continue;
            }
            try
            {
                if (typeChanged) entry!.ReflectViewModelType(type);
                entry!.ReflectiveBind(viewModel, typedBinder, container);
            }
            catch (Exception e)
            {
                (failures ??= new()).Add(new Exception(
                    "Failed to bind '" + entry!.GetType().Name + "' of '" + entry.Transform.GetFullName() + "' to '" + type.Name + "'", e));
            }
        }
        if (failures is not null)
        {
            var array = failures.ToArray();
            typedBinder.logger!.Info("ReflectiveView.Bind exception:", array);
            throw new ViewBindingException(viewModel, SceneObject, array);
        }
        typedBinder.logger!.Info("RVB t:" + type.Name + " o:" + SceneObject.Name);
    }
}
