#!/usr/bin/env python3
"""The big moves of the house clean-up, one step at a time; every step can run again and changes nothing
the second time. Used by scripts/house-moves.sh, which builds and commits after each step.

usage: moves.py STEP        (STEP: engine-types, physics, ui, world-meta, autoplay, tests, bench)

A moved file whose namespace matched its folder gets the namespace of its new folder; every file that saw
the old namespace (by a using, or by living in it or below it) gets usings of the new ones (the unused are
trimmed by dotnet format afterwards); fully qualified names and paths in the documents follow the move.
"""
import os, re, subprocess, sys

ROOT = subprocess.check_output(['git', 'rev-parse', '--show-toplevel'], text=True).strip()
os.chdir(ROOT)

PROJECTS = {
    'src/Quarterturn.Engine': 'Quarterturn.Engine',
    'src/Quarterturn.Game': 'Quarterturn.Game',
    'src/Quarterturn.Desktop': 'Quarterturn.Desktop',
    'tests/Quarterturn.Engine.Tests': 'Quarterturn.Engine.Tests',
    'tests/Quarterturn.Game.Tests': 'Quarterturn.Game.Tests',
    'tests/Quarterturn.Desktop.Tests': 'Quarterturn.Desktop.Tests',
    'bench/Quarterturn.Bench': 'Quarterturn.Bench',
}

# ---------------------------------------------------------------- files and namespaces

def cs_files():
    out = []
    for top in ('src', 'tests', 'bench'):
        for d, dirs, files in os.walk(top):
            dirs[:] = [x for x in dirs if x not in ('bin', 'obj')]
            out += [os.path.join(d, f) for f in files if f.endswith('.cs')]
    return sorted(out)

def doc_files():
    out = ['README.md'] if os.path.exists('README.md') else []
    for d, dirs, files in os.walk('docs'):
        out += [os.path.join(d, f) for f in files if f.endswith('.md')]
    return out

def read(path):
    with open(path, encoding='utf-8') as f:
        return f.read()

def write(path, text):
    with open(path, 'w', encoding='utf-8') as f:
        f.write(text)

NS_LINE = re.compile(r'^namespace\s+([\w.]+)\s*;', re.M)

def namespace_of(text):
    m = NS_LINE.search(text)
    return m.group(1) if m else None

def folder_namespace(directory):
    directory = directory.rstrip('/')
    for proj, ns in PROJECTS.items():
        if directory == proj:
            return ns
        if directory.startswith(proj + '/'):
            return ns + '.' + directory[len(proj) + 1:].replace('/', '.')
    return None

TYPE_DECL = re.compile(r'^(?:\[[^\n]*\]\s*\n)*(?:(?:public|internal|static|sealed|abstract|readonly|partial|ref|file|unsafe)\s+)*'
                       r'(?:class|struct|enum|interface|record(?:\s+(?:class|struct))?)\s+(\w+)', re.M)

def top_level_types(text):
    return sorted(set(TYPE_DECL.findall(text)))

def git(*args):
    subprocess.check_call(['git', *args])

# ---------------------------------------------------------------- block scanning

def block_end(text, i):
    """Index just past the declaration that starts at or before i: its matching '}' or a ';' before any '{'."""
    depth, n = 0, len(text)
    while i < n:
        c = text[i]
        if text.startswith('//', i):
            i = text.find('\n', i)
            if i < 0:
                return n
            continue
        if text.startswith('/*', i):
            i = text.find('*/', i) + 2
            continue
        if c == '"' or (c in '@$' and i + 1 < n and text[i + 1] in '"$@'):
            j = i
            while text[j] in '@$':
                j += 1
            q = j
            while q < n and text[q] == '"':
                q += 1
            quotes, verbatim = q - j, '@' in text[i:j]
            if quotes >= 3:
                i = text.find('"' * quotes, q) + quotes
                continue
            k = j + 1
            while k < n:
                if text[k] == '\\' and not verbatim:
                    k += 2
                    continue
                if text[k] == '"':
                    if verbatim and k + 1 < n and text[k + 1] == '"':
                        k += 2
                        continue
                    break
                k += 1
            i = k + 1
            continue
        if c == "'":
            k = i + 1
            while text[k] != "'":
                k += 2 if text[k] == '\\' else 1
            i = k + 1
            continue
        if c == '{':
            depth += 1
        elif c == '}':
            depth -= 1
            if depth == 0:
                return i + 1
        elif c == ';' and depth == 0:
            return i + 1
        i += 1
    raise SystemExit(f'unbalanced braces after offset {i}')

def with_leading_comments(text, start):
    """Moves start up over the doc comments, attributes and comments directly above a declaration."""
    while True:
        prev_end = text.rfind('\n', 0, start - 1) if start > 0 else -1
        line = text[prev_end + 1:start - 1] if start > 0 else ''
        s = line.strip()
        if start > 0 and (s.startswith('///') or s.startswith('[') or s.startswith('//') or s.startswith('#pragma')):
            start = prev_end + 1
        else:
            return start

def cut(text, start, end):
    if end < len(text) and text[end] == '\n':
        end += 1
    block = text[start:end]
    rest = text[:start] + text[end:]
    rest = re.sub(r'\n{3,}', '\n\n', rest)
    rest = re.sub(r'\{\n\n', '{\n', rest)
    rest = re.sub(r'\n\n(\s*\})', r'\n\1', rest)
    return block, rest

def header_of(text):
    """The using lines and the namespace line of a file."""
    head = []
    for line in text.split('\n'):
        if line.startswith('using ') or line.startswith('global using'):
            head.append(line)
        elif line.startswith('namespace '):
            return '\n'.join(head), line
    return '\n'.join(head), ''

def has_no_types(text):
    return not top_level_types(text) and not re.search(r'^(?:public|internal)?\s*delegate\s', text, re.M)

# ---------------------------------------------------------------- one type per file

def split_types(path, names):
    if not os.path.exists(path):
        return
    for name in names:
        text = read(path)
        m = re.search(r'^(?:(?:public|internal|static|sealed|abstract|readonly|partial|ref|file)\s+)*'
                      r'(?:class|struct|enum|interface|record(?:\s+(?:class|struct))?)\s+' + re.escape(name) + r'\b', text, re.M)
        if not m:
            continue
        target = os.path.join(os.path.dirname(path), name + '.cs')
        if os.path.exists(target):
            print(f'  {target} exists; {name} stays in {path}')
            continue
        start = with_leading_comments(text, m.start())
        block, rest = cut(text, start, block_end(text, m.end()))
        usings, ns = header_of(text)
        write(target, (usings + '\n\n' if usings else '') + ns + '\n\n' + block.rstrip('\n') + '\n')
        write(path, rest)
        git('add', target)
        print(f'  {name}: {path} -> {target}')
    if has_no_types(read(path)):
        git('rm', '-q', '-f', path)
        print(f'  {path}: empty, removed')

def step_engine_types():
    e = 'src/Quarterturn.Engine/'
    split_types(e + 'Platform/Input.cs', ['KeyCode', 'NavigateDirection', 'InputFrame'])
    split_types(e + 'Rendering/Renderers.cs', ['MeshKind', 'MeshRenderer', 'SpriteRenderer'])
    split_types(e + 'Storage/IPreferenceStorage.cs', ['MemoryPreferenceStorage', 'Preferences'])
    split_types(e + 'UI/RectTransform.cs', ['Rect', 'UIElement'])
    split_types(e + 'Audio/AudioOutput.cs', [])
    return []

# ---------------------------------------------------------------- the physics world

PHYSICS_OLD = 'src/Quarterturn.Engine/Physics/Physics.cs'
PHYSICS = 'src/Quarterturn.Engine/Physics/PhysicsWorld.cs'
QUERIES = ['Raycast', 'RayProbe', 'Overlap\\w*', '\\w*Cast\\w*']
CONTACTS = ['UpdateContacts', 'BodyColliders', 'GatherBodyColliders', 'SortBySequence', 'Key', 'Dispatch', 'Send',
            'Collect', 'Contact', 'ContactSearch']

def class_members(text):
    return sorted(set(re.findall(r'^    (?:public|internal)\s+(?:static\s+)?(?:readonly\s+)?[\w<>\[\],.?]+\s+(\w+)\s*(?:[({=;]|=>|$)', text, re.M)))

def move_members(text, patterns):
    moved = []
    for pattern in patterns:
        decl = re.compile(r'^    (?:public|internal|private|protected)\b[^\n=;{(]*?\b(' + pattern + r')\b\s*(?:\(|<|\{|=>|;|:|$)', re.M)
        while True:
            m = decl.search(text)
            if not m:
                break
            start = with_leading_comments(text, m.start())
            block, text = cut(text, start, block_end(text, m.start()))
            moved.append(block.rstrip('\n'))
    return text, moved

def write_partial(path, usings, ns, members, what):
    body = '\n\n'.join(members)
    write(path, (usings + '\n\n' if usings else '') + ns + '\n\n'
          + f'// {what}\npublic static partial class PhysicsWorld\n{{\n' + body + '\n}\n')
    git('add', path)

def step_physics():
    if os.path.exists(PHYSICS_OLD) and not os.path.exists(PHYSICS):
        git('mv', PHYSICS_OLD, PHYSICS)
        text = read(PHYSICS)
        text = re.sub(r'^public static (partial )?class Physics\b', 'public static partial class PhysicsWorld', text, flags=re.M)
        write(PHYSICS, text)
        members = class_members(text)
        for f in cs_files():
            t = read(f)
            u = t.replace('Engine.Physics.Physics;', 'Engine.Physics.PhysicsWorld;')
            u = re.sub(r'\bEngine\.Physics\.Physics\b', 'Engine.Physics.PhysicsWorld', u)
            u = re.sub(r'(?<![\w.])Physics\.Physics\b', 'Physics.PhysicsWorld', u)
            if members:
                u = re.sub(r'(?<![\w.])Physics\.(' + '|'.join(members) + r')\b', r'PhysicsWorld.\1', u)
            if u != t:
                write(f, u)
        for d in doc_files():
            t = read(d)
            u = t.replace('Physics.Physics', 'Physics.PhysicsWorld').replace('Physics/Physics.cs', 'Physics/PhysicsWorld.cs')
            if u != t:
                write(d, u)
        print(f'  {PHYSICS_OLD} -> {PHYSICS}; the type is PhysicsWorld')
    if not os.path.exists(PHYSICS):
        return []
    text = read(PHYSICS)
    usings, ns = header_of(text)
    for suffix, patterns, what in (('Queries', QUERIES, 'Ray queries: the nearest solid collider along a ray.'),
                                   ('Contacts', CONTACTS, 'Trigger contacts: the overlaps of rigidbodies and triggers that began or ended this frame.')):
        target = PHYSICS.replace('.cs', f'.{suffix}.cs')
        if os.path.exists(target):
            continue
        text, moved = move_members(text, patterns)
        if moved:
            write_partial(target, usings, ns, moved, what)
            print(f'  {len(moved)} members -> {target}')
    write(PHYSICS, text)
    return []

# ---------------------------------------------------------------- moving files between folders

def plan(directory, rules):
    """(file, target folder) for the files of directory that match a rule's name patterns."""
    moves = []
    if not os.path.isdir(directory):
        return moves
    for name in sorted(os.listdir(directory)):
        path = os.path.join(directory, name)
        if not name.endswith('.cs') or not os.path.isfile(path):
            continue
        for target, patterns in rules:
            if any(re.fullmatch(p, name) for p in patterns):
                moves.append((path, target))
                break
    return moves

def apply_moves(moves):
    """Moves the files, fixes their namespaces and everything that referred to the old ones."""
    moves = [(src, dst) for src, dst in moves if os.path.normpath(os.path.dirname(src)) != os.path.normpath(dst)]
    if not moves:
        return []
    before = {f: namespace_of(read(f)) for f in cs_files()}
    renames = {}      # old namespace -> set of new namespaces
    qualified = []    # (old namespace, new namespace, type)
    paths = []        # (old path, new path)
    new_path_of = {}
    left_behind = {}  # moved file -> the namespace it came from (it may still use what stayed there)
    for src, dst in moves:
        os.makedirs(dst, exist_ok=True)
        target = os.path.join(dst, os.path.basename(src))
        if os.path.exists(target):
            print(f'  {target} exists; {src} left where it is')
            continue
        git('mv', src, target)
        new_path_of[src] = target
        paths.append((src, target))
        text = read(target)
        old_ns = namespace_of(text)
        if old_ns and old_ns == folder_namespace(os.path.dirname(src)):
            new_ns = folder_namespace(dst)
            text = NS_LINE.sub(f'namespace {new_ns};', text, count=1)
            write(target, text)
            renames.setdefault(old_ns, set()).add(new_ns)
            left_behind[target] = old_ns
            qualified += [(old_ns, new_ns, t) for t in top_level_types(text)]
        print(f'  {src} -> {target}')
    after_files = cs_files()
    existing = set()
    for f in after_files:
        ns = namespace_of(read(f))
        while ns:
            existing.add(ns)
            ns = ns.rpartition('.')[0]
    for f in after_files:
        old_path = next((s for s, t in new_path_of.items() if t == f), f)
        fix_references(f, before.get(old_path), renames, qualified, existing, left_behind.get(f))
    for d in doc_files():
        t = read(d)
        u = t
        for src, target in paths:
            u = u.replace(src, target)
        if u != t:
            write(d, u)
    return paths

USING = re.compile(r'^using\s+([\w.]+)\s*;\s*$')

def fix_references(path, old_file_ns, renames, qualified, existing, came_from=None):
    text = read(path)
    original = text
    for old_ns, new_ns, t in qualified:
        text = re.sub(r'(?<![\w.])' + re.escape(old_ns) + r'\.' + re.escape(t) + r'\b', new_ns + '.' + t, text)
    lines = text.split('\n')
    usings = {m.group(1) for m in map(USING.match, lines) if m}
    file_ns = namespace_of(text) or ''
    wanted = set()
    for old_ns, news in renames.items():
        sees_old = old_ns in usings or (old_file_ns is not None and (old_file_ns == old_ns or old_file_ns.startswith(old_ns + '.')))
        if sees_old:
            for n in news:
                if n != file_ns and not file_ns.startswith(n + '.'):
                    wanted.add(n)
    if came_from and came_from in existing and not file_ns.startswith(came_from + '.'):
        wanted.add(came_from)
    wanted -= usings
    stale = {u for u in usings if u.startswith('Quarterturn.') and u not in existing}
    if wanted or stale:
        lines = [l for l in lines if not (USING.match(l) and USING.match(l).group(1) in stale)]
        lines = insert_usings(lines, sorted(wanted))
        text = '\n'.join(lines)
    if text != original:
        write(path, text)

def insert_usings(lines, new):
    idx = [i for i, l in enumerate(lines) if l.startswith('using ')]
    if not idx:
        ns = next((i for i, l in enumerate(lines) if l.startswith('namespace ')), 0)
        return lines[:ns] + [f'using {n};' for n in new] + [''] + lines[ns:]
    first, last = idx[0], idx[-1]
    block = lines[first:last + 1]
    plain = [l for l in block if USING.match(l)] + [f'using {n};' for n in new]
    others = [l for l in block if l.strip() and not USING.match(l)]
    def key(l):
        name = USING.match(l).group(1)
        return (0 if name == 'System' or name.startswith('System.') else 1, name)
    plain = sorted(set(plain), key=key)
    return lines[:first] + plain + others + lines[last + 1:]

# ---------------------------------------------------------------- the steps that move folders

G = 'src/Quarterturn.Game/'

def step_ui():
    ui = G + 'UI'
    return apply_moves(plan(ui, [
        (ui + '/ViewStack', [r'BaseController\.cs', r'ViewController\.cs', r'ViewRefs\.cs', r'Views\.cs',
                             r'AnimationHandler(\..+)?\.cs', r'SetActiveOnComplete\.cs']),
        (ui + '/MainMenu', [r'MainMenu\w*(\..+)?\.cs', r'vHUDRewardAnimation\.cs', r'ImageObjectsPool\.cs']),
        (ui + '/Settings', [r'Settings\w*(\..+)?\.cs']),
        (ui + '/Dialogs', [r'(ConfirmationDialog|LevelEnd|RateUs|GamePause|GameQuit)\w*(\..+)?\.cs', r'WarningType\.cs']),
        (ui + '/Hud', [r'GamePlay(EventHandler|Refs|ViewController)(\..+)?\.cs']),
        (ui + '/Sound', [r'Sound\w*(\..+)?\.cs', r'Sfx\.cs', r'Vibration\.cs']),
    ]))

def step_world_meta():
    meta = G + 'World/Meta'
    moves = plan(G + 'World', [(meta, [r'Meta\w*(\..+)?\.cs', r'LevelController(\..+)?\.cs', r'LevelModel\.cs',
                                       r'PlayerSpeedModel\.cs']),
                               (G + 'World/Path', [r'PathRefs\.cs'])])
    moves += plan(G + 'App', [(meta, [r'MetaValidation(\..+)?\.cs'])])
    return apply_moves(moves)

def step_autoplay():
    return apply_moves(plan(G + 'Gameplay', [(G + 'Gameplay/Autoplay', [
        r'Autoplayer(\w*)(\..+)?\.cs', r'HeadlessLevelRunner(\..+)?\.cs', r'LevelRunResult\.cs'])]))

T = 'tests/Quarterturn.Game.Tests/'

def step_tests():
    moves = []
    moves += plan(T + 'Level', [
        (T + 'World/Bridges', [r'BridgeRotationTests\.cs']),
        (T + 'Gameplay', [r'CameraTests\.cs', r'GameplayTests\.cs', r'LevelStage\.cs']),
        (T + 'Content', [r'LevelContentTests\.cs']),
        (T + 'World/Path', [r'PathBuilderTests\.cs']),
        (T + 'Player', [r'RunnerTests\.cs']),
        (T + 'Gameplay', [r'.*\.cs']),
    ])
    moves += plan(T + 'Performance', [(T + 'World/Path', [r'TapTextTweenTests\.cs']), (T + 'Gameplay', [r'.*\.cs'])])
    moves += plan(T + 'Screens', [
        (T + 'App', [r'BootTests\.cs']),
        (T + 'UI/ViewStack', [r'AnimationHandlerTests\.cs', r'ViewStackTests\.cs']),
        (T + 'UI/Dialogs', [r'DialogTests\.cs']),
        (T + 'UI/MainMenu', [r'RewardBurstTests\.cs']),
        (T + 'UI/Settings', [r'SettingsTests\.cs']),
        (T + 'UI/Sound', [r'SoundTests\.cs']),
        (T + 'UI', [r'MenuAndHudTests\.cs', r'ScreensFixture\.cs', r'.*\.cs']),
    ])
    moves += plan(T + 'Services', [
        (T + 'Remote', [r'BackendSessionTests\.cs', r'ConfigsTests\.cs', r'FakeBackend\.cs']),
        (T + 'World/Movers', [r'MoversTests\.cs']),
        (T + 'Player/Stack', [r'StackRunnerTests\.cs']),
    ])
    moves += plan(T + 'Transit', [
        (T + 'Gameplay', [r'LevelTransitionTests\.cs', r'RegionColorTests\.cs']),
        (T + 'World', [r'ObjectsPoolTests\.cs']),
        (T + 'World/Path', [r'PathFixture\.cs', r'PathPresentationTests\.cs']),
        (T + 'Gameplay', [r'.*\.cs']),
    ])
    moves += plan(T + 'World', [(T + 'World/Meta', [r'LevelControllerTests\.cs', r'Meta\w*Tests\.cs'])])
    moves += plan(T + 'App', [(T + 'World/Meta', [r'MetaValidationTests\.cs'])])
    before = namespaces()
    paths = apply_moves(moves)
    unshadow('Quarterturn.Game.Tests', namespaces() - before)
    return paths

def namespaces():
    found = set()
    for f in cs_files():
        ns = namespace_of(read(f))
        while ns:
            found.add(ns)
            ns = ns.rpartition('.')[0]
    return found

def unshadow(root, created):
    """A new test namespace (say Quarterturn.Game.Tests.Content) hides what its last name meant before in
    the files of its parent (Content.GameContent, Path.Combine): those references are spelled out."""
    prefix = root + '.'
    for ns in sorted(created):
        if not ns.startswith(prefix):
            continue
        parent, _, last = ns.rpartition('.')
        if last == 'Path':
            meant, names = 'System', ['Path']
        else:
            meant = 'Quarterturn.Game.' + (parent[len(prefix):] + '.' if parent != root else '') + last
            names = sorted({t for f in cs_files() if namespace_of(read(f)) == meant for t in top_level_types(read(f))}
                           | {n[len(meant) + 1:].split('.')[0] for n in namespaces() if n.startswith(meant + '.')})
            if not names:
                continue
            meant, names = meant.rpartition('.')[0], [last + '.' + n for n in names]
        for f in cs_files():
            text = read(f)
            file_ns = namespace_of(text) or ''
            if not (file_ns == parent or file_ns.startswith(parent + '.')):
                continue
            lines = text.split('\n')
            for i, line in enumerate(lines):
                if line.startswith('using ') or line.startswith('namespace ') or line.lstrip().startswith('//'):
                    continue
                for name in names:
                    if name == 'Path':
                        # System.IO.Path's statics, not a member that happens to be called Path
                        pattern = r'(?<![\w.])Path\.(?=(?:Combine|Join|GetDirectoryName|GetFileName|GetFileNameWithoutExtension|GetExtension|GetFullPath|GetTempPath|GetTempFileName|GetRandomFileName|GetRelativePath|GetPathRoot|GetInvalidFileNameChars|GetInvalidPathChars|ChangeExtension|HasExtension|IsPathRooted|Exists|DirectorySeparatorChar|AltDirectorySeparatorChar|PathSeparator|EndsInDirectorySeparator|TrimEndingDirectorySeparator)\b)'
                        line = re.sub(pattern, 'System.IO.Path.', line)
                    else:
                        line = re.sub(r'(?<![\w.])' + re.escape(name) + r'\b', meant + '.' + name, line)
                lines[i] = line
            u = '\n'.join(lines)
            if u != text:
                write(f, u)
                print(f'  {f}: {last}. spelled out in full')

B = 'bench/Quarterturn.Bench/'

def step_bench():
    moves = []
    moves += plan(B + 'Engine', [(B + 'Engine/Hosting', [r'EngineUpdate\w*\.cs'])])
    moves += plan(B + 'Tweening', [(B + 'Engine/Tweening', [r'.*\.cs'])])
    moves += plan(B + 'Level', [(B + 'Game/Gameplay', [r'.*\.cs'])])
    moves += plan(B + 'Transit', [(B + 'Game/Gameplay', [r'.*\.cs'])])
    moves += plan(B + 'Spine', [(B + 'Game/App', [r'.*\.cs'])])
    return apply_moves(moves)

STEPS = {
    'engine-types': step_engine_types,
    'physics': step_physics,
    'ui': step_ui,
    'world-meta': step_world_meta,
    'autoplay': step_autoplay,
    'tests': step_tests,
    'bench': step_bench,
}

if __name__ == '__main__':
    if len(sys.argv) != 2 or sys.argv[1] not in STEPS:
        raise SystemExit('usage: moves.py ' + '|'.join(STEPS))
    STEPS[sys.argv[1]]()
    # Folders a step emptied go (git keeps no empty folders, but the working tree would).
    for top in ('src', 'tests', 'bench'):
        for d, dirs, files in os.walk(top, topdown=False):
            if not os.listdir(d):
                os.rmdir(d)
