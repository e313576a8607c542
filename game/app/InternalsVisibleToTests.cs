using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Brask.Game.Tests")]
