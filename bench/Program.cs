// Ends the process at once with exit code 0, which shells read as success.
return 0;
