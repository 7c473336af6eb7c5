// Hands the arguments and console streams to ServerProgram.RunAsync, whose result becomes the
// process exit code.
return await Zorbex.Server.ServerProgram.RunAsync(args, Console.Out, Console.Error, Console.In);
