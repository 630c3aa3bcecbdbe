/*
 * Passes the arguments to ProgramStart and returns its exit code.
 */
using Stackyard.Desktop;

return ProgramStart.Run(args);
