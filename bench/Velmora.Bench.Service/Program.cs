using Velmora.Bench.Service;

// The service benchmark (every ratio: light requests, whole rounds on both stores, two nodes): see ServiceBench.
//   dotnet run -c Release --project bench/Velmora.Bench.Service [-- --postgres CONNECTION]
// The suites that keep the service's holes closed: "-- fuzz" (the protocol fuzzer) and "-- faults" (killed during battles).
// "-- echo" is the bare WebSocket echo the benchmark starts in a process of its own.
return args.FirstOrDefault() switch
{
    "fuzz" => await FuzzBench.Run(args[1..]),
    "faults" => await FaultBench.Run(args[1..]),
    "echo" => await EchoServer.Run(),
    _ => await ServiceBench.Run(args),
};
