using System.Runtime.CompilerServices;

// The ad tests swap in scripted wrappers and a pinned first run.
[assembly: InternalsVisibleTo("Vrumble.Game.Tests")]
