namespace Platform.Engine.Animation;

/// <summary>
/// The animation rigging's rig builder: builds the rig of its constraints. The stand-in solves nothing; it counts the
/// builds so that a retargeted constraint can be seen to take effect.
/// </summary>
public sealed class RigBuilder : Behaviour
{
    public int buildCount { get; private set; }

    public bool Build()
    {
        buildCount++;
        return true;
    }
}

/// <summary>The data of a two-bone inverse-kinematics constraint: the chain's bones, its target and hint.</summary>
public sealed class TwoBoneIKConstraintData
{
    public Transform? root;
    public Transform? mid;
    public Transform? tip;
    public Transform? target;
    public Transform? hint;
}

/// <summary>
/// A two-bone inverse-kinematics constraint (an arm reaching for a hand target). The stand-in holds its target and
/// solves nothing: the limb keeps its animated pose.
/// </summary>
public sealed class TwoBoneIKConstraint : Behaviour
{
    public TwoBoneIKConstraintData data = new();
    public float weight = 1f;
}
