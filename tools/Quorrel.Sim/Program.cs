/*
 * Passes the arguments and console streams to SimulatorCommand.Run, whose result becomes the exit
 * code.
 */
using Quorrel.Sim;

return SimulatorCommand.Run(args, Console.In, Console.Out, Console.Error);
