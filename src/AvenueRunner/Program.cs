// Entry point held here only so the solution builds on this branch; the executable's real command line
// and loop come with the desktop backend and replace this file.
return 0;
