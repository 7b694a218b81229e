using Velmora.Bench.QuestionPage;

// The question page's frame time while a right answer's gems fly, engine against a bare SpriteBatch, in one run.
//   dotnet run -c Release --project bench/Velmora.Bench.QuestionPage
// Run under a display (xvfb-run -a -s "-screen 0 1280x2000x24" with ALSOFT_DRIVERS=null).
ScoringFrameBench.Run();
return 0;
