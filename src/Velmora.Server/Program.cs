// Hands the arguments to the server and returns its exit code.
return await Velmora.Server.VelmoraServer.RunCommandLine(args);
