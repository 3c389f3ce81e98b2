using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("SlideRace.Tests")]
