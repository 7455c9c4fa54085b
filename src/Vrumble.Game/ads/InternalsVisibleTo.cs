using System.Runtime.CompilerServices;

// The ad tests swap in scripted wrappers.
[assembly: InternalsVisibleTo("Vrumble.Game.Tests")]
