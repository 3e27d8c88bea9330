// Returns exit code 0 at once, without reading any arguments.
return 0;
