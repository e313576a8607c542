using System.Runtime.CompilerServices;

// The preference tests stop a replacement between its two renames, as a crash would.
[assembly: InternalsVisibleTo("Platform.Engine.Tests")]
