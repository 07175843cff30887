using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Pelloro.Desktop.Tests")]
