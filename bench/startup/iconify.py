"""Minimises an X11 window the way a window manager does: unmaps it and marks it iconic;
with --restore, maps it again and marks it normal.

Under Xvfb there is no window manager to act on `xdotool windowminimize`, so the CPU script
plays its part. Usage: python3 iconify.py WINDOW_ID [--restore]
"""
import ctypes
import sys

x11 = ctypes.cdll.LoadLibrary("libX11.so.6")
x11.XOpenDisplay.restype = ctypes.c_void_p
x11.XOpenDisplay.argtypes = [ctypes.c_char_p]
x11.XInternAtom.restype = ctypes.c_ulong
x11.XInternAtom.argtypes = [ctypes.c_void_p, ctypes.c_char_p, ctypes.c_int]
x11.XChangeProperty.argtypes = [ctypes.c_void_p, ctypes.c_ulong, ctypes.c_ulong, ctypes.c_ulong,
                                ctypes.c_int, ctypes.c_int, ctypes.c_void_p, ctypes.c_int]
x11.XUnmapWindow.argtypes = [ctypes.c_void_p, ctypes.c_ulong]
x11.XMapWindow.argtypes = [ctypes.c_void_p, ctypes.c_ulong]
x11.XFlush.argtypes = [ctypes.c_void_p]
x11.XCloseDisplay.argtypes = [ctypes.c_void_p]

NORMAL_STATE = 1
ICONIC_STATE = 3
PROP_MODE_REPLACE = 0

display = x11.XOpenDisplay(None)
window = int(sys.argv[1])
wm_state = x11.XInternAtom(display, b"WM_STATE", 0)
restore = "--restore" in sys.argv[2:]
state = (ctypes.c_long * 2)(NORMAL_STATE if restore else ICONIC_STATE, 0)
if restore:
    x11.XMapWindow(display, window)
else:
    x11.XUnmapWindow(display, window)
x11.XChangeProperty(display, window, wm_state, wm_state, 32, PROP_MODE_REPLACE, state, 2)
x11.XFlush(display)
x11.XCloseDisplay(display)
