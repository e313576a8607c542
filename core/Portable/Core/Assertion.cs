using Ostra.Pravik.Core.Exceptions;
using Ostra.Pravik.Core.Types;

namespace Ostra.Pravik.Core;

/// <summary>Rule checks: a failed check raises a <see cref="RuntimeException"/> with a formatted message.</summary>
public static class Assertion
{
    public static void Check(bool condition)
    {
        if (!condition) Fail(PravikString.Empty);
    }

    public static void Check(bool condition, string format, params object?[] args)
    {
        if (!condition) Fail(format, args);
    }

    public static void Fail() => Fail(PravikString.Empty);

    public static void Fail(string format, params object?[] args) =>
        throw new RuntimeException(PravikString.Format(format, args));
}
