/*
 * Passes the arguments to GameProgram.RunAsync and returns its result as exit code.
 */
using Quorrel.Desktop;

return await GameProgram.RunAsync(args);
