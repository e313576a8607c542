using System.Reflection;
using System.Runtime.ExceptionServices;
using R3;

namespace Brask.Game.Ui.Binding;

/// <summary>What "active" means for a bind's target.</summary>
public enum ActivityKind
{
    ObjectActivity = 0,
    CanvasEnablement = 1,
    CanvasGroupAlpha = 2,
}

/// <summary>
/// The base of designer-placed binds. A reflective view calls <see cref="ReflectViewModelType"/> once per change of
/// view-model type and <see cref="ReflectiveBind"/> for every view model; the lookups below fail with
/// <see cref="BindingException"/>s whose view context is the bind. Members are found by reflection and generic
/// binder operations called by name, so nothing of the binder may be trimmed away.
/// </summary>
public abstract class BindBase : Platform.Engine.Behaviour
{
    public abstract void ReflectViewModelType(Type type);

    public abstract void ReflectiveBind(object viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container);

    /// <summary>The bind's description in messages: its object's name and its type.</summary>
    protected string Description => ToString();

    protected BindingException Fail(string message) => new(message, this);

    public MethodInfo GetPropertyGetMethod(Type type, string? name)
    {
        if (string.IsNullOrEmpty(name)) throw Fail("propertyName must not be empty in " + Description);
        var property = type.GetProperty(name, BindingFlags.Public | BindingFlags.Instance)
            ?? throw Fail(Description + " could not find property " + name + " on view model of type " + type.FullName + " when binding " + Description);
        return property.GetGetMethod()
            ?? throw Fail(Description + " could not find public getter for property " + name + " on view model of type " + type.FullName + " when binding " + Description);
    }

    public static MethodInfo? TryGetPropertyGetMethod(Type type, string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        return type.GetProperty(name, BindingFlags.Public | BindingFlags.Instance)?.GetGetMethod();
    }

    /// <summary>A method taking exactly one <typeparamref name="T"/>, or the public setter of a <typeparamref name="T"/> property.</summary>
    public MethodInfo GetInputMemberMethod<T>(Type type, string? name)
    {
        if (string.IsNullOrEmpty(name)) throw Fail("input member name must not be empty in " + Description);
        foreach (var member in type.GetMember(name, BindingFlags.Public | BindingFlags.Instance))
        {
            if (member is MethodInfo method)
            {
                var ps = method.GetParameters();
                if (ps.Length != 1 || ps[0].ParameterType != typeof(T))
                    throw Fail("Method " + name + " must have exactly one " + typeof(T).FullName + " parameter when binding " + Description);
                return method;
            }
            if (member is PropertyInfo property)
            {
                if (property.PropertyType != typeof(T))
                    throw Fail("Property " + name + " on view model " + type.FullName + " must be of type " + typeof(T).FullName + " when binding " + Description);
                return property.GetSetMethod()
                    ?? throw Fail("Property " + name + " on view model " + type.FullName + " must have a public setter when binding " + Description);
            }
        }
        throw Fail("Could not find method or property " + name + " on view model " + type.FullName + " when binding " + Description);
    }

    /// <summary>
    /// The type arguments of a generic definition as <paramref name="type"/> has it: the type itself, else for an
    /// interface the first one it implements, else for a class (R3's observable is one) its nearest base.
    /// </summary>
    public static Type[]? GetGenericInterfaceTypeArgs(Type type, Type genericDefinition)
    {
        if (type.IsGenericType && type.GetGenericTypeDefinition() == genericDefinition) return type.GetGenericArguments();
        if (genericDefinition.IsInterface)
        {
            foreach (var i in type.GetInterfaces())
                if (i.IsGenericType && i.GetGenericTypeDefinition() == genericDefinition) return i.GetGenericArguments();
            return null;
        }
        for (var t = type.BaseType; t is not null; t = t.BaseType)
            if (t.IsGenericType && t.GetGenericTypeDefinition() == genericDefinition) return t.GetGenericArguments();
        return null;
    }

    public static Type[]? GetObservableTypeArgs(Type type) => GetGenericInterfaceTypeArgs(type, typeof(Observable<>));

    public static Type[]? GetReadonlyReactiveCollectionTypeArgs(Type type) =>
        GetGenericInterfaceTypeArgs(type, typeof(Platform.Engine.Reactive.IReadOnlyReactiveCollection<>));

    /// <summary>Calls the target's public generic operation of that name made for the type arguments.</summary>
    public static object? InvokeGeneric(object target, string operation, Type[] typeArguments, object?[] arguments)
    {
        var method = FindGeneric(target.GetType(), operation, typeArguments.Length, arguments.Length)
            ?? throw new MissingMethodException(target.GetType().FullName, operation);
        try
        {
            return method.MakeGenericMethod(typeArguments).Invoke(target, arguments);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
    }

    private static MethodInfo? FindGeneric(Type type, string name, int arity, int parameters)
    {
        foreach (var m in type.GetMethods(BindingFlags.Public | BindingFlags.Instance))
            if (m.Name == name && m.IsGenericMethodDefinition && m.GetGenericArguments().Length == arity && m.GetParameters().Length == parameters)
                return m;
        return null;
    }

    /// <summary>Reads a member (a getter or a parameterless method) on the view model.</summary>
    protected static object? Read(MethodInfo member, object viewModel)
    {
        try
        {
            return member.Invoke(viewModel, null);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
    }

    protected static void Call(MethodInfo method, object target, params object?[] args)
    {
        try
        {
            method.Invoke(target, args);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
    }

    /// <summary>The exact type test of the bool-or-observable-of-bool members.</summary>
    protected static bool IsBoolOrObservableBool(Type t) => t == typeof(bool) || typeof(Observable<bool>).IsAssignableFrom(t);

    /// <summary>
    /// The method-or-property lookup with a failed mark: the public getter of the property of that name, else the public
    /// method of that name. Returns the member; the caller tests its result type.
    /// </summary>
    protected MethodInfo FindMethodOrProperty(Type type, string? name, string emptyMessage)
    {
        if (string.IsNullOrEmpty(name)) throw Fail(emptyMessage);
        MethodInfo? member;
        var property = type.GetProperty(name, BindingFlags.Public | BindingFlags.Instance);
        if (property is not null) member = property.GetGetMethod();
        else member = type.GetMethod(name, BindingFlags.Public | BindingFlags.Instance);
        if (member is null) throw Fail(string.Format("Could not find method or property '{0}' on view model '{1}' when binding", name, type.FullName));
        if (member.IsGenericMethodDefinition)
            throw Fail(string.Format("Method or property '{0}' on view model '{1}' must not be generic to be used for ", name, type.FullName) + Description);
        return member;
    }

    protected void RequireBoolResult(MethodInfo member, Type type, string name)
    {
        if (!IsBoolOrObservableBool(member.ReturnType))
            throw Fail(string.Format("Method or property '{0}' on view model '{1}' must be a type of '{2}' or '{3}'", name, type.FullName, typeof(Observable<>).Name, typeof(bool).Name));
        if (member.GetParameters().Length != 0)
            throw Fail(string.Format("Method or property '{0}' on view model '{1}' must have no parameters to be used for ", name, type.FullName) + Description);
    }

    /// <summary>The method-then-property lookup's method tests; none when there is no method of that name.</summary>
    protected MethodInfo? FindPlainMethod(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Public | BindingFlags.Instance);
        if (method is null) return null;
        var head = "Method " + name + " on view model " + type.FullName;
        if (method.IsGenericMethodDefinition) throw Fail(head + " must not be generic to be used for " + Description);
        if (method.ReturnType != typeof(void)) throw Fail(head + " must not have any return value to be used for " + Description);
        if (method.GetParameters().Length != 0) throw Fail(head + " must have no parameters to be used for " + Description);
        return method;
    }
}
