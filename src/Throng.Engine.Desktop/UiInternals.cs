using System.Runtime.CompilerServices;

// The key map and the font faces are internal to the backend; their tests live apart.
[assembly: InternalsVisibleTo("Throng.Desktop.Tests")]
