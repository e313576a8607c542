/*
 * Flattens a controller's layers, nested state machines and parameters into indexed tables. The
 * constructor copies parameters and layers, walks each layer's machine tree to number machines and
 * states, then resolves the parameter names used by states and transitions to indices. That order
 * matters, because the later loops run over the lists the walk fills. Results are also written
 * into the controller's own state, machine and transition objects, so compiling again overwrites
 * them. An index of -1 marks a parameter that is unset or undeclared.
 */
namespace Platform.Engine.Animation;

/// <summary>The lookup tables of a controller, built once and shared by its animators.</summary>
internal sealed class CompiledController
{
    public readonly AnimatorController Controller;
    public readonly int Version;
    public readonly AnimatorControllerParameter[] Parameters;
    public readonly Dictionary<int, int> ParameterIndex = new();
    public readonly List<AnimatorState> States = new();
    public readonly List<AnimatorStateMachine> Machines = new();
    public readonly AnimatorControllerLayer[] Layers;

    /// <summary>Per state: the enclosing machines from the innermost out, the layer's root last.</summary>
    public AnimatorStateMachine[][] Chains = [];

    public CompiledController(AnimatorController controller, int version)
    {
        Controller = controller;
        Version = version;
        Parameters = controller.Parameters.ToArray();
        // On equal name hashes the first parameter keeps the entry; later ones stay in Parameters
        // but cannot be found by name or hash.
        for (var i = 0; i < Parameters.Length; i++) ParameterIndex.TryAdd(Parameters[i].NameHash, i);
        Layers = controller.Layers.ToArray();
        var chains = new List<AnimatorStateMachine[]>();
        for (var li = 0; li < Layers.Length; li++)
            Walk(Layers[li].StateMachine, Layers[li].Name, li, 0, chains);
        Chains = chains.ToArray();

        foreach (var s in States)
        {
            foreach (var t in s.Transitions) CompileTransition(t, s.Name);
            s.SpeedParameterIndex = IndexOf(s.SpeedParameter);
            if (s.SpeedParameter is not null && s.SpeedParameterIndex < 0)
                EngineLog.Warning($"Controller '{Controller.Name}': the state '{s.Name}' takes its speed from the undeclared parameter '{s.SpeedParameter}'.");
            // Resets to -1 for a motion that is no blend tree, so an index from an earlier compile
            // cannot linger.
            s.BlendParameterIndex = s.Motion is BlendTree1D tree ? IndexOf(tree.ParameterName) : -1;
            if (s.Motion is BlendTree1D t2 && s.BlendParameterIndex < 0)
                EngineLog.Warning($"Controller '{Controller.Name}': the blend of state '{s.Name}' uses the undeclared parameter '{t2.ParameterName}'.");
        }
        foreach (var m in Machines)
        {
            foreach (var t in m.AnyStateTransitions) CompileTransition(t, "AnyState");
            foreach (var t in m.AllMachineTransitions) CompileTransition(t, m.Name);
        }
    }

    /// <summary>
    /// Goes depth first, a machine's own states before its sub-machines. Paths start at the layer's
    /// name, not the root machine's: state "Run" in sub-machine "Move" of layer "Base" hashes
    /// "Base.Move.Run".
    /// </summary>
    private void Walk(AnimatorStateMachine machine, string path, int layer, int depth, List<AnimatorStateMachine[]> chains)
    {
        machine.Index = Machines.Count;
        machine.PathHash = NameHash.Of(path);
        machine.Depth = depth;
        Machines.Add(machine);
        foreach (var s in machine.States)
        {
            // Taking the count before the add makes Index the state's position in States; its
            // chain is added in the same pass, so Chains[s.Index] belongs to s.
            s.Index = States.Count;
            s.LayerIndex = layer;
            s.FullPathHash = NameHash.Of(path + "." + s.Name);
            States.Add(s);
            var chain = new List<AnimatorStateMachine>();
            for (var m = machine; m is not null; m = m.Parent) chain.Add(m);
            chains.Add(chain.ToArray());
        }
        foreach (var m in machine.StateMachines) Walk(m, path + "." + m.Name, layer, depth + 1, chains);
    }

    private void CompileTransition(AnimatorStateTransition t, string sourceName)
    {
        // Runs parallel to Conditions: entry i is the parameter index of condition i.
        t.ConditionParameters = new int[t.Conditions.Count];
        for (var i = 0; i < t.Conditions.Count; i++)
        {
            var index = IndexOf(t.Conditions[i].Parameter);
            if (index < 0) EngineLog.Warning($"Controller '{Controller.Name}': a transition from '{sourceName}' tests the undeclared parameter '{t.Conditions[i].Parameter}'; it never fires.");
            t.ConditionParameters[i] = index;
        }
        // A destination state wins over a machine, and a machine over the exit flag. The hashed
        // text uses short names, such as "Idle -> Run", so same-named states in different machines
        // give equal hashes.
        var dest = t.DestinationState?.Name ?? t.DestinationStateMachine?.Name ?? (t.IsExit ? "Exit" : "");
        t.TransitionNameHash = NameHash.Of(sourceName + " -> " + dest);
        t.UserNameHash = NameHash.Of(t.Name);
    }

    public int IndexOf(string? name) => name is not null && ParameterIndex.TryGetValue(NameHash.Of(name), out var i) ? i : -1;

    public int IndexOf(int hash) => ParameterIndex.TryGetValue(hash, out var i) ? i : -1;

    /// <summary>The state with this full-path or short-name hash in a layer; none when absent.</summary>
    public AnimatorState? FindState(int layer, int hash)
    {
        // Full paths are tried across the whole layer before any short name; among equal short
        // names, the first in walk order wins.
        foreach (var s in States)
            if (s.LayerIndex == layer && s.FullPathHash == hash) return s;
        foreach (var s in States)
            if (s.LayerIndex == layer && s.NameHash == hash) return s;
        return null;
    }
}
