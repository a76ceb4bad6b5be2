using Raylib_cs;

// The yardstick for the game's idle cost and its start: a window of the game's size that does nothing but
// draw 60 frames a second, as a plain raylib program does. bench/idle-cpu.sh and bench/first-frame.sh run
// it beside the game. With LORVANTA_START_TRACE set it says "first frame" once its first frame is shown,
// as the game does.
var traceStart = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("LORVANTA_START_TRACE"));
Raylib.SetTraceLogLevel(TraceLogLevel.None);
Raylib.InitWindow(1280, 720, "bare raylib window");
Raylib.SetTargetFPS(60);
while (!Raylib.WindowShouldClose())
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.DarkBlue);
    Raylib.DrawText("60 frames a second", 40, 40, 20, Color.White);
    Raylib.EndDrawing();
    if (traceStart)
    {
        traceStart = false;
        Console.Out.WriteLine("first frame");
        Console.Out.Flush();
    }
}

Raylib.CloseWindow();
