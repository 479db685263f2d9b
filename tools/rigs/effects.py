def write(root): pass
