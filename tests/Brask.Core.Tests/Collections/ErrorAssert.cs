namespace Brask.Core.Tests.Collections;

/// <summary>Checks an error's kind, its short fixed word and, for argument errors, the parameter it names.</summary>
internal static class ErrorAssert
{
    public static TException Throws<TException>(Action action, string? word = null, string? param = null)
        where TException : Exception
    {
        var ex = Assert.Throws<TException>(action);
        if (word != null) Assert.Equal(word, BareMessage(ex));
        if (param != null) Assert.Equal(param, Assert.IsAssignableFrom<ArgumentException>(ex).ParamName);
        return ex;
    }

    // Argument errors append the parameter to their message; the word is what precedes it.
    public static string BareMessage(Exception ex)
    {
        if (ex is ArgumentException { ParamName: not null } arg)
        {
            var suffix = $" (Parameter '{arg.ParamName}')";
            return arg.Message.EndsWith(suffix, StringComparison.Ordinal) ? arg.Message[..^suffix.Length] : arg.Message;
        }
        return ex.Message;
    }
}
