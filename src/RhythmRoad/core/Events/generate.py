#!/usr/bin/env python3
"""Writes Events.Generated.cs from EventTable.txt.

Each table line is `<registry> <raised|declared> Name(type name, ...)`; lines starting with
# name the area of the events that follow. Besides the two registries it writes the events of
`Subscriptions`, through which scene nodes list their handlers (one per event of both
registries, under the event's own name). Run `python3 generate.py` in this folder after
changing the table and commit both files.
"""
import os
import re

HERE = os.path.dirname(os.path.abspath(__file__))

# Argument kinds of the table and the C# types they stand for.
TYPES = {
    'int': 'int', 'float': 'float', 'bool': 'bool', 'text': 'string',
    '2D vector': 'global::System.Numerics.Vector2',
    'colour': 'global::Zarvo.Color',
    'scene transform': 'global::Engine.Transform',
    'settings asset': 'global::Zarvo.Settings.Asset',
    'type descriptor': 'global::System.Type',
    'action': 'global::System.Action',
    'Ad.Type': 'global::Zarvo.Platform.Ad.Type',
    'Ad.Result': 'global::Zarvo.Platform.Ad.Result',
    'Events.Event': 'global::Zarvo.Events.Event',
    'Zarvo.Screens.Screen': 'global::Zarvo.Screens.Screen',
    'Zarvo.Popups.Popup': 'global::Zarvo.Popups.Popup',
    'Zarvo.Entities.Node': 'global::Zarvo.Entities.Node',
    'NotesManager.NoteData': 'global::NotesManager.NoteData',
    'ContentNode': 'global::Zarvo.Application.Entities.ContentNode',
    'Bot': 'global::Zarvo.Application.Entities.Bot',
    'LightSettings': 'global::Zarvo.Application.Settings.LightSettings',
    'SongsManager.Item': 'global::Zarvo.Application.Managers.SongsManager.Item',
    'SongsManager.Item.Data': 'global::Zarvo.Application.Managers.SongsManager.Item.Data',
    'ItemsManager.CarData': 'global::Zarvo.Application.Managers.ItemsManager.CarData',
    'ItemsManager.CarData.Rarity': 'global::Zarvo.Application.Managers.ItemsManager.CarData.Rarity',
}

# Raise operations that deliver more than one event, in order.
COMBINED = {'Pause': ['Pause', 'PauseState'], 'Reset': ['Reset', 'LateReset']}
# Events delivered only by a combined raise.
NO_RAISE = {'PauseState', 'LateReset'}
# On<stem> raises <stem>State.
STATE_STEMS = ['Menu', 'Game', 'Finish', 'Lose', 'Revive', 'Complete', 'Song', 'Skin', 'Store',
               'Gift', 'Unlock', 'Settings', 'RateUs', 'Missions', 'DailyReward', 'Tutorial']
RENAMED = {'BackgroundChanged': 'BackgrondChanged'}
# Events whose name hides an inherited member: the engine behaviour's Update and the
# node's Pause and Resume (both registries are scene nodes).
HIDES = {'Update', 'Pause', 'Resume'}

# The events the application started with: the table may grow, never shrink below them.
EXPECTED = {'framework': (79, 63), 'game': (194, 105)}


def read_table():
    events = {'framework': [], 'game': []}
    area = ''
    for raw in open(os.path.join(HERE, 'EventTable.txt'), encoding='utf-8'):
        line = raw.strip()
        if not line:
            continue
        if line.startswith('#'):
            area = line.split(':', 1)[1].strip() if ':' in line else line[1:].strip()
            continue
        m = re.fullmatch(r'(framework|game) (raised|declared) ([A-Za-z]+)\((.*)\)', line)
        if not m:
            raise SystemExit(f'bad table line: {line}')
        reg, kind, name, args = m.groups()
        params = []
        for a in filter(None, (x.strip() for x in args.split(','))):
            kind_, pname = a.rsplit(' ', 1)
            if kind_ not in TYPES:
                raise SystemExit(f'unknown argument kind {kind_!r} in {name}')
            params.append((TYPES[kind_], pname))
        events[reg].append((area, kind == 'raised', name, params))
    names = [e[2] for r in events.values() for e in r]
    dup = {n for n in names if names.count(n) > 1}
    if dup:
        raise SystemExit(f'events declared twice: {sorted(dup)}')
    for reg, (total, raised) in EXPECTED.items():
        got = (len(events[reg]), sum(1 for e in events[reg] if e[1]))
        if got[0] < total or got[1] < raised:
            raise SystemExit(f'{reg}: expected at least {total} events ({raised} raised), table has {got}')
    return events


def raise_name(name):
    if name in NO_RAISE:
        return None
    if name in COMBINED:
        return name
    for stem in STATE_STEMS:
        if name == stem + 'State':
            return stem
    return RENAMED.get(name, name)


def delegate(params):
    if not params:
        return 'Action'
    return 'Action<' + ', '.join(t for t, _ in params) + '>'


def emit_class(out, events):
    area = None
    for ev_area, raised, name, params in events:
        if ev_area != area:
            area = ev_area
            out.append('')
            out.append(f'        // ---- {area} ----')
        d = delegate(params)
        field = 'handlers' + name
        new = 'new ' if name in HIDES else ''
        out.append('')
        if not raised:
            out.append('        /// <summary>Declared only: nothing in the game raises it.</summary>')
        out.append(f'        public {new}static event {d} {name} '
                   f'{{ add => {field}.Add(value); remove => {field}.Remove(value); }}')
        out.append(f'        internal static readonly HandlerSlot<{d}> {field} = new();')
        op = raise_name(name)
        if op is None:
            continue
        sig = ', '.join(f'{t} {p}' for t, p in params)
        args = ''.join(f', {p}' for _, p in params)
        targets = COMBINED.get(name, [name])
        if len(targets) == 1:
            out.append(f'        public static void On{op}({sig}) => HandlerList.Raise({field}{args});')
        else:
            # The second list is read only after every handler of the first has returned.
            calls = ' '.join(f'HandlerList.Raise(handlers{t});' for t in targets)
            out.append(f'        public static void On{op}({sig}) {{ {calls} }}')


def emit_reset(out, events, new):
    out.append('')
    out.append('        /// <summary>Drops every handler of this registry (test and tool fixtures only;')
    out.append('        /// the game never clears its lists).</summary>')
    out.append(f'        internal {new}static void ResetHandlers()')
    out.append('        {')
    if new:
        out.append('            global::Zarvo.Events.ResetHandlers();')
    for _, _, name, params in events:
        out.append(f'            handlers{name}.Clear();')
    out.append('        }')


def emit_subscriptions(out, events):
    """A node's subscription list offers every event of both registries under its own name."""
    registries = {'framework': 'global::Zarvo.Events', 'game': 'global::Zarvo.Application.Events'}
    for reg in ('framework', 'game'):
        area = None
        for ev_area, raised, name, params in events[reg]:
            if ev_area != area:
                area = ev_area
                out.append('')
                out.append(f'        // ---- {area} ----')
            d = delegate(params)
            slot = f'{registries[reg]}.handlers{name}'
            out.append(f'        public event {d} {name} '
                       f'{{ add => list.Add({slot}, value); remove => list.Remove({slot}, value); }}')


def main():
    events = read_table()
    out = ['// <auto-generated>',
           '// Written by generate.py from EventTable.txt. Edit the table and run the script;',
           '// do not edit this file by hand.',
           '// </auto-generated>',
           '#pragma warning disable CS0067',
           'using System;',
           '',
           'namespace Zarvo',
           '{',
           '    public partial class Events',
           '    {']
    emit_class(out, events['framework'])
    emit_reset(out, events['framework'], '')
    out += ['    }', '}', '', 'namespace Zarvo.Application', '{', '    public partial class Events', '    {']
    emit_class(out, events['game'])
    emit_reset(out, events['game'], 'new ')
    out += ['    }', '}', '', 'namespace Zarvo', '{', '    public readonly ref partial struct Subscriptions', '    {']
    emit_subscriptions(out, events)
    out += ['    }', '}', '']
    with open(os.path.join(HERE, 'Events.Generated.cs'), 'w', encoding='utf-8', newline='\n') as f:
        f.write('\n'.join(out))


if __name__ == '__main__':
    main()
