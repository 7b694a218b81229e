// Hands the arguments to the provider and returns its exit code.
return await Velmora.DevIdentity.DevIdentityProvider.RunCommandLine(args);
