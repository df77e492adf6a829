using System.Runtime.CompilerServices;

// Every stack-allocated move list is written before it is read.
[module: SkipLocalsInit]
