using System.Runtime.CompilerServices;

// The collection tests look at pool counts and table sizes, which are no part of the public surface.
[assembly: InternalsVisibleTo("Brask.Core.Tests")]
