using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("SlideRace.Tests")]
[assembly: InternalsVisibleTo("SlideRace.Bench")]
