namespace Platform.Ecs;

/// <summary>Selects entities by the component indices they have and lack.</summary>
public interface IMatcher<TEntity> where TEntity : Entity
{
    /// <summary>Every index the matcher looks at, sorted and distinct: a group is told about changes at these indices.</summary>
    int[] indices { get; }

    bool Matches(TEntity entity);
}

/// <summary>A matcher made of all-of, any-of and none-of parts.</summary>
public interface ICompoundMatcher<TEntity> : IMatcher<TEntity> where TEntity : Entity
{
    int[] allOfIndices { get; }
    int[] anyOfIndices { get; }
    int[] noneOfIndices { get; }

    /// <summary>Names used only when the matcher is printed; indices are printed as numbers without them.</summary>
    string[]? componentNames { get; set; }
}

public interface INoneOfMatcher<TEntity> : ICompoundMatcher<TEntity> where TEntity : Entity
{
}

public interface IAnyOfMatcher<TEntity> : INoneOfMatcher<TEntity> where TEntity : Entity
{
    INoneOfMatcher<TEntity> NoneOf(params int[] indices);
    INoneOfMatcher<TEntity> NoneOf(params IMatcher<TEntity>[] matchers);
}

public interface IAllOfMatcher<TEntity> : IAnyOfMatcher<TEntity> where TEntity : Entity
{
    IAnyOfMatcher<TEntity> AnyOf(params int[] indices);
    IAnyOfMatcher<TEntity> AnyOf(params IMatcher<TEntity>[] matchers);
}
