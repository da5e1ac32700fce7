#!/usr/bin/python3
"""Drops files on an X window as a file manager would (the XDND protocol), for trying the
game's drag and drop under a virtual screen, where no file manager runs.

usage: scripts/xdnd-drop.py WINDOW_ID PATH [PATH...]   (WINDOW_ID from `xdotool search --name RhythmRoad`)
Needs Debian's python3-xlib.
"""
import sys
import time
import urllib.parse

from Xlib import X, display, Xatom
from Xlib.protocol import event


def main():
    if len(sys.argv) < 3:
        print(__doc__.strip(), file=sys.stderr)
        return 2
    target_id = int(sys.argv[1], 0)
    paths = sys.argv[2:]
    d = display.Display()
    atom = lambda name: d.intern_atom(name)
    root = d.screen().root
    target = d.create_resource_object('window', target_id)
    source = root.create_window(0, 0, 1, 1, 0, X.CopyFromParent)
    aware = target.get_full_property(atom('XdndAware'), Xatom.ATOM)
    if aware is None:
        print('the window does not accept drops (no XdndAware)', file=sys.stderr)
        return 1
    version = min(5, aware.value[0])
    uri_list = atom('text/uri-list')
    selection = atom('XdndSelection')
    source.set_selection_owner(selection, X.CurrentTime)
    data = ''.join('file://' + urllib.parse.quote(p) + '\r\n' for p in paths).encode()

    def send(name, l):
        ev = event.ClientMessage(window=target, client_type=atom(name), data=(32, l + [0] * (5 - len(l))))
        target.send_event(ev, event_mask=0)
        d.flush()

    geometry = target.get_geometry()
    pos = root.translate_coords(target, geometry.width // 2, geometry.height // 2)
    x, y = pos.x, pos.y
    send('XdndEnter', [source.id, version << 24, uri_list, 0, 0])
    send('XdndPosition', [source.id, 0, (x << 16) | y, X.CurrentTime, atom('XdndActionCopy')])
    deadline = time.time() + 10
    dropped = finished = False
    while time.time() < deadline and not finished:
        while d.pending_events():
            e = d.next_event()
            if e.type == X.ClientMessage and e.client_type == atom('XdndStatus') and not dropped:
                if not e.data[1][1] & 1:
                    print('the window refused the drop', file=sys.stderr)
                    return 1
                send('XdndDrop', [source.id, 0, X.CurrentTime])
                dropped = True
            elif e.type == X.SelectionRequest:
                e.requestor.change_property(e.property, e.target, 8, data)
                reply = event.SelectionNotify(time=e.time, requestor=e.requestor, selection=e.selection,
                                              target=e.target, property=e.property)
                e.requestor.send_event(reply, event_mask=0)
                d.flush()
            elif e.type == X.ClientMessage and e.client_type == atom('XdndFinished'):
                finished = True
        time.sleep(0.01)
    if not finished:
        print('no answer from the window', file=sys.stderr)
        return 1
    print('dropped:', ' '.join(paths))
    return 0


if __name__ == '__main__':
    sys.exit(main())
