using System.Runtime.CompilerServices;

// The notification tests reach the subject's unescaping, which only its own decoding uses.
[assembly: InternalsVisibleTo("Brask.Rules.Tests")]
