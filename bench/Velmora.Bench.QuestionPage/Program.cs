using Velmora.Bench.QuestionPage;

// Frame time of a battle scene, engine against a bare SpriteBatch, in one run:
//   dotnet run -c Release --project bench/Velmora.Bench.QuestionPage             the question page while a right answer's gems fly
//   dotnet run -c Release --project bench/Velmora.Bench.QuestionPage -- shootout the shootout while the gems fall, clash and crack
// Run under a display (xvfb-run -a -s "-screen 0 1280x2000x24" with ALSOFT_DRIVERS=null).
if (args is ["shootout", ..]) ShootoutFrameBench.Run();
else ScoringFrameBench.Run();
return 0;
