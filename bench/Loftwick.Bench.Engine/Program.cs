WidgetFrameBench.Run();
